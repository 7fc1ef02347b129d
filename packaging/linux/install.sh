#!/bin/sh
# Installs Chocolatera from this unpacked folder: the game and its library in
# PREFIX/lib/chocolatera, a link in PREFIX/bin, the menu entry, the metainfo and the icons under
# PREFIX/share. PREFIX defaults to ~/.local, which needs no administrator.
#
#   ./install.sh                     install (again: an older install is removed first)
#   ./install.sh --uninstall         remove exactly what was installed
#   PREFIX=/opt/games ./install.sh   anywhere else (as root where the folder needs it)
#
# Every file and folder is listed in PREFIX/lib/chocolatera/installed-files before it is made,
# with what it holds once made, so that an install stopped at any point (a full disk) leaves a
# list the uninstall can follow. A file that is there already and that no install made is left
# alone and named. PREFIX is used as it is, whatever it holds, except a line break.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
if [ -z "${PREFIX:-}" ] && [ -z "${HOME:-}" ]; then
  printf '%s\n' "Neither PREFIX nor HOME is set: say where to install with PREFIX=/some/folder." >&2
  exit 2
fi
prefix=${PREFIX:-$HOME/.local}
case $prefix in
  /*) ;;
  *) printf '%s\n' "PREFIX must be a full path, not '$prefix'." >&2; exit 2 ;;
esac
case $prefix in
  *'
'*) printf '%s\n' "PREFIX may not hold a line break: each installed file is a line of the list the uninstall reads." >&2; exit 2 ;;
esac
# The menu entry is UTF-8 text, and it names the game by its full path.
if ! printf '%s' "$prefix" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
  printf '%s\n' "PREFIX must be UTF-8 text for the menu entry to name it: '$prefix'." >&2
  exit 2
fi
while [ "$prefix" != / ] && [ "${prefix%/}" != "$prefix" ]; do
  prefix=${prefix%/}
done
app=org.chocolatera.Chocolatera
lib=$prefix/lib/chocolatera
manifest=$lib/installed-files

# The uninstall beside an install, or this package's own for one stopped before it was copied.
uninstaller() {
  if [ -f "$lib/uninstall.sh" ]; then printf '%s\n' "$lib/uninstall.sh"; else printf '%s\n' "$here/uninstall.sh"; fi
}

if [ "${1:-}" = --uninstall ]; then
  if [ ! -f "$manifest" ]; then
    printf '%s\n' "Chocolatera is not installed under $prefix (no $manifest)." >&2
    exit 1
  fi
  exec sh "$(uninstaller)" "$lib"
fi
if [ $# -gt 0 ]; then
  printf '%s\n' "Unknown option '$1': install.sh takes none, or --uninstall." >&2
  exit 2
fi
if [ -f "$manifest" ]; then
  printf '%s\n' "Removing the installed copy first."
  sh "$(uninstaller)" "$lib" >/dev/null
fi

# The folders above the list are made first and listed in it once it exists.
made=
above() {
  [ -d "$1" ] && return 0
  above "$(dirname "$1")"
  mkdir "$1"
  made="$made
d $1"
}
above "$lib"
if ! : >"$manifest" 2>/dev/null || ! printf '# chocolatera installed-files 2%s\n' "$made" >>"$manifest"; then
  rm -f "$manifest"
  printf '%s\n' "$made" | tac | while IFS= read -r line; do
    [ -n "$line" ] && rmdir -- "${line#d }" 2>/dev/null || true
  done
  printf '%s\n' "Cannot write $manifest: nothing is installed." >&2
  exit 1
fi
chmod 644 "$manifest"
kept=
stopped() {
  [ "$1" -eq 0 ] || printf '%s\n' "The install stopped. What it made is listed in $manifest; to remove it: sh \"$(uninstaller)\" \"$lib\"" >&2
}
trap 'stopped $?' EXIT

# Makes the folder and any missing parents, each listed before it is made.
folder() {
  [ -d "$1" ] && return 0
  folder "$(dirname "$1")"
  printf '%s\n' "d $1" >>"$manifest"
  mkdir "$1"
}

# Whether DESTINATION is free; else it is left alone and named at the end.
free() {
  if [ -e "$1" ] || [ -L "$1" ]; then
    kept="$kept
$1"
    return 1
  fi
}

# Lists a file as being made; then, made, as holding what it holds.
begin() { printf '%s\n' "p $1" >>"$manifest"; }
done_file() { printf '%s\n' "f $(sha256sum <"$1" | cut -d' ' -f1) $1" >>"$manifest"; }

# put SOURCE DESTINATION MODE
put() {
  folder "$(dirname "$2")"
  free "$2" || return 0
  begin "$2"
  cp "$1" "$2"
  chmod "$3" "$2"
  done_file "$2"
}

# The game as one argument of the menu entry's Exec key: in double quotes, with ", `, $ and \
# escaped by a backslash, then every backslash doubled (the entry's string escaping), and %
# doubled (the field codes' escaping).
exec_argument() {
  rest=$1
  out=
  while [ -n "$rest" ]; do
    c=${rest%"${rest#?}"}
    rest=${rest#?}
    case $c in
      '\') out="$out\\\\\\\\" ;;
      '"' | '`' | '$') out="$out\\\\$c" ;;
      %) out="$out%%" ;;
      *) out="$out$c" ;;
    esac
  done
  printf '"%s"' "$out"
}

put "$here/uninstall.sh" "$lib/uninstall.sh" 755
put "$here/chocolatera" "$lib/chocolatera" 755
put "$here/libraylib.so" "$lib/libraylib.so" 755
put "$here/fonts/DejaVuSans-Bold.ttf" "$lib/fonts/DejaVuSans-Bold.ttf" 644
put "$here/fonts/DejaVuSans-Bold.LICENSE" "$lib/fonts/DejaVuSans-Bold.LICENSE" 644
put "$here/LICENSE" "$lib/LICENSE" 644
put "$here/THIRD-PARTY-NOTICES.txt" "$lib/THIRD-PARTY-NOTICES.txt" 644

folder "$prefix/bin"
link=$prefix/bin/chocolatera
if free "$link"; then
  begin "$link"
  ln -s ../lib/chocolatera/chocolatera "$link"
  printf '%s\n' "l ../lib/chocolatera/chocolatera $link" >>"$manifest"
fi

# The menu starts the game by its full path: PREFIX/bin need not be on the PATH.
entry=$prefix/share/applications/$app.desktop
folder "$(dirname "$entry")"
if free "$entry"; then
  begin "$entry"
  exec_line="Exec=$(exec_argument "$link")"
  while IFS= read -r line || [ -n "$line" ]; do
    case $line in
      Exec=*) printf '%s\n' "$exec_line" ;;
      *) printf '%s\n' "$line" ;;
    esac
  done <"$here/share/applications/$app.desktop" >"$entry"
  chmod 644 "$entry"
  done_file "$entry"
fi

put "$here/share/metainfo/$app.metainfo.xml" "$prefix/share/metainfo/$app.metainfo.xml" 644
for icon in "$here"/share/icons/hicolor/*/apps/"$app".png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  put "$icon" "$prefix/share/icons/hicolor/$size/apps/$app.png" 644
done

trap - EXIT
printf '%s\n' "Chocolatera is installed: $link, and in the desktop's menu."
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) printf '%s\n' "($prefix/bin is not on your PATH: the menu entry works all the same.)" ;;
esac
printf '%s\n' "To remove it: $here/install.sh --uninstall, or sh $lib/uninstall.sh"
if [ -n "$kept" ]; then
  printf '%s\n' "These were there already, not made by this install, and are left as they are:$kept" >&2
  printf '%s\n' "Chocolatera works without them; move them away and install again to have them too." >&2
  exit 3
fi
