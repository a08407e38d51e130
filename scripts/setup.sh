#!/usr/bin/env bash
# Installs what the game needs from the system when it is missing. Safe to run every time, and from several
# commands at once (`./corvel run` beside `./corvel test`): they take turns, one installs, and the others find
# the library there when their turn comes.
set -euo pipefail

# Seconds to wait for the package manager while another install (ours or the system's) holds it.
lock_wait=300

# ldconfig lives in sbin, which a plain user's PATH may leave out.
PATH="$PATH:/usr/sbin:/sbin"

have_lib() {
  local package=$1 file=$2
  dpkg-query -W -f='${db:Status-Status}' "$package" 2>/dev/null | grep -qx installed \
    || ldconfig -p 2>/dev/null | grep -q "$file"
}

apt_install() {
  local runner=()
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then runner=(sudo -n); else
      echo "corvel: '$*' is missing and cannot be installed without root; install it with: apt-get install -y $*" >&2
      return 1
    fi
  fi
  export DEBIAN_FRONTEND=noninteractive
  # apt waits this long for the package manager's lock instead of failing at once.
  local apt=("${runner[@]}" apt-get -o "DPkg::Lock::Timeout=$lock_wait" -y -qq)
  "${apt[@]}" install "$@" >/dev/null 2>&1 || {
    "${apt[@]}" update >/dev/null 2>&1 || true
    "${apt[@]}" install "$@" >/dev/null || {
      echo "corvel: installing '$*' failed; install it with: apt-get install -y $*" >&2
      return 1
    }
  }
}

# Installs a package unless it is there. Installs of several set-ups at once go one at a time (a bounded wait),
# and each looks again once its turn comes, so only the first installs.
ensure_lib() {
  local package=$1 file=$2
  have_lib "$package" "$file" && return 0
  # The set-ups of one checkout take turns on this script itself: nothing to create, nowhere shared to plant a link.
  # Without flock, apt's own wait still holds.
  if command -v flock >/dev/null 2>&1 && { exec 9<"${BASH_SOURCE[0]}"; } 2>/dev/null; then
    if ! flock -w "$lock_wait" 9; then
      echo "corvel: another set-up has been installing for ${lock_wait} s; install $package with: apt-get install -y $package" >&2
      return 1
    fi
  fi
  if ! have_lib "$package" "$file"; then
    echo "corvel: installing $package" >&2
    apt_install "$package"
  fi
  { exec 9>&-; } 2>/dev/null || true
}

if ! command -v dotnet >/dev/null 2>&1; then
  echo "corvel: the .NET SDK (dotnet) is not on PATH" >&2
  exit 1
fi

# Save-slot files are LZF streams; the game calls Debian's liblzf1 for them.
ensure_lib liblzf1 liblzf.so.1
