#!/usr/bin/env bash
# One line that changes whenever a build's inputs do: every file and folder under the PATHs with its size and
# modification time (a file added, removed, renamed, edited or put back older all count), build output (bin/,
# obj/) left out. Fails when a path cannot be read.
#   scripts/inputs-digest.sh PATH...
set -euo pipefail
find "$@" \( -name bin -o -name obj \) -prune -o -printf '%p %s %T@\n' | LC_ALL=C sort | md5sum
