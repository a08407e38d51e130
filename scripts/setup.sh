#!/usr/bin/env bash
# Installs what the game needs from the system when it is missing. Safe to run every time.
set -euo pipefail

have_lib() { ldconfig -p 2>/dev/null | grep -q "$1" || [ -e "/usr/lib/x86_64-linux-gnu/$1" ] || [ -e "/usr/lib/aarch64-linux-gnu/$1" ]; }

apt_install() {
  local runner=()
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then runner=(sudo -n); else
      echo "corvel: '$*' is missing and cannot be installed without root; install it with: apt-get install -y $*" >&2
      return 1
    fi
  fi
  export DEBIAN_FRONTEND=noninteractive
  "${runner[@]}" apt-get install -y -qq "$@" >/dev/null 2>&1 || {
    "${runner[@]}" apt-get update -qq >/dev/null 2>&1
    "${runner[@]}" apt-get install -y -qq "$@" >/dev/null
  }
}

if ! command -v dotnet >/dev/null 2>&1; then
  echo "corvel: the .NET SDK (dotnet) is not on PATH" >&2
  exit 1
fi

# Save-slot files are LZF streams; the game calls Debian's liblzf1 for them.
if ! have_lib liblzf.so.1; then
  echo "corvel: installing liblzf1" >&2
  apt_install liblzf1
fi
