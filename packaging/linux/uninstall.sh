#!/bin/sh
# Removes what install.sh installed, as listed in installed-files beside this script, newest
# first: those files, then those folders if nothing else is left in them. Nothing else is
# touched; the save (~/.config/chocolatera) and the log (~/.local/state/chocolatera) stay.
set -eu

lib=$(cd "$(dirname "$0")" && pwd)
manifest=$lib/installed-files
if [ ! -f "$manifest" ]; then
  echo "Nothing to uninstall: $manifest is missing." >&2
  exit 1
fi
# Read whole before anything is removed: the list and this script are on it.
entries=$(tac "$manifest")
printf '%s\n' "$entries" | while IFS= read -r line; do
  path=${line#? }
  case $line in
    "f "*) rm -f -- "$path" ;;
    "d "*) rmdir -- "$path" 2>/dev/null || true ;;
  esac
done
echo "Chocolatera is uninstalled; the save and the log are kept."
