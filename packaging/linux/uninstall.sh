#!/bin/sh
# Removes what install.sh installed, as listed in installed-files beside this script (or in the
# folder given), newest first: each file that still holds what the install wrote, the link if it
# still points at the game, then the folders if nothing else is left in them. A file changed
# since is kept and named. Nothing else is touched; the save (~/.config/chocolatera) and the log
# (~/.local/state/chocolatera) stay.
set -eu

lib=${1:-$(cd "$(dirname "$0")" && pwd)}
manifest=$lib/installed-files
if [ ! -f "$manifest" ]; then
  printf '%s\n' "Nothing to uninstall: $manifest is missing." >&2
  exit 1
fi
# Read whole before anything is removed: the list and this script are on it.
entries=$(tac "$manifest")
case $(head -n 1 "$manifest") in
  '# chocolatera installed-files 2') checked=yes ;;
  *) checked=no ;;
esac
finished='
'
kept=

while IFS= read -r line; do
  kind=${line%% *}
  rest=${line#* }
  case $kind in
    f)
      if [ $checked = no ]; then
        rm -f -- "$rest"
        continue
      fi
      sum=${rest%% *}
      path=${rest#* }
      finished="$finished$path
"
      if [ -f "$path" ] && [ ! -L "$path" ]; then
        if [ "$(sha256sum <"$path" | cut -d' ' -f1)" = "$sum" ]; then
          rm -f -- "$path"
        else
          kept="$kept
$path"
        fi
      elif [ -e "$path" ] || [ -L "$path" ]; then
        kept="$kept
$path"
      fi
      ;;
    l)
      target=${rest%% *}
      path=${rest#* }
      finished="$finished$path
"
      if [ -L "$path" ] && [ "$(readlink -- "$path")" = "$target" ]; then
        rm -f -- "$path"
      elif [ -e "$path" ] || [ -L "$path" ]; then
        kept="$kept
$path"
      fi
      ;;
    p)
      # Begun and never finished (the install stopped): whatever is there, the install made.
      case $finished in
        *"
$rest
"*) ;;
        *) if [ -f "$rest" ] || [ -L "$rest" ]; then rm -f -- "$rest"; fi ;;
      esac
      ;;
  esac
done <<ENTRIES
$entries
ENTRIES

rm -f -- "$manifest"
while IFS= read -r line; do
  case $line in
    "d "*) rmdir -- "${line#d }" 2>/dev/null || true ;;
  esac
done <<ENTRIES
$entries
ENTRIES

if [ -n "$kept" ]; then
  printf '%s\n' "Chocolatera is uninstalled, but for these, changed since the install and so kept:$kept"
else
  printf '%s\n' "Chocolatera is uninstalled; the save and the log are kept."
fi
