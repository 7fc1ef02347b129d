#!/bin/sh
# Installs Chocolatera from this unpacked folder: the game and its library in
# PREFIX/lib/chocolatera, a link in PREFIX/bin, the menu entry, the metainfo and the icons under
# PREFIX/share. PREFIX defaults to ~/.local, which needs no administrator.
#
#   ./install.sh                     install (again: an older install is removed first)
#   ./install.sh --uninstall         remove exactly what was installed
#   PREFIX=/opt/games ./install.sh   anywhere else (as root where the folder needs it)
#
# Every file and folder made is listed in PREFIX/lib/chocolatera/installed-files, which the
# uninstall follows: nothing else is touched, and the save and the log are never removed.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
if [ -z "${PREFIX:-}" ] && [ -z "${HOME:-}" ]; then
  echo "Neither PREFIX nor HOME is set: say where to install with PREFIX=/some/folder." >&2
  exit 2
fi
prefix=${PREFIX:-$HOME/.local}
case $prefix in
  /*) ;;
  *) echo "PREFIX must be a full path, not '$prefix'." >&2; exit 2 ;;
esac
case $prefix in
  *'"'* | *'`'* | *'$'* | *'\'* | *'
'*) echo "PREFIX may not hold \", \`, \$, \\ or a line break: '$prefix'." >&2; exit 2 ;;
esac
prefix=${prefix%/}
app=org.chocolatera.Chocolatera
lib=$prefix/lib/chocolatera
manifest=$lib/installed-files

if [ "${1:-}" = --uninstall ]; then
  if [ ! -f "$lib/uninstall.sh" ]; then
    echo "Chocolatera is not installed under $prefix (no $lib/uninstall.sh)." >&2
    exit 1
  fi
  exec sh "$lib/uninstall.sh"
fi
if [ $# -gt 0 ]; then
  echo "Unknown option '$1': install.sh takes none, or --uninstall." >&2
  exit 2
fi
if [ -f "$lib/uninstall.sh" ]; then
  echo "Removing the installed copy first."
  sh "$lib/uninstall.sh" >/dev/null
fi
if [ -e "$prefix/bin/chocolatera" ] || [ -L "$prefix/bin/chocolatera" ]; then
  echo "$prefix/bin/chocolatera is there already and is not an installed Chocolatera: move it away first." >&2
  exit 1
fi

listed=$(mktemp)
trap 'rm -f "$listed"' EXIT

# Makes the folder and any missing parents, listing the ones it made.
folder() {
  [ -d "$1" ] && return 0
  folder "$(dirname "$1")"
  mkdir "$1"
  echo "d $1" >>"$listed"
}

# put SOURCE DESTINATION MODE
put() {
  folder "$(dirname "$2")"
  cp "$1" "$2"
  chmod "$3" "$2"
  echo "f $2" >>"$listed"
}

put "$here/chocolatera" "$lib/chocolatera" 755
put "$here/libraylib.so" "$lib/libraylib.so" 755
put "$here/fonts/DejaVuSans-Bold.ttf" "$lib/fonts/DejaVuSans-Bold.ttf" 644
put "$here/fonts/DejaVuSans-Bold.LICENSE" "$lib/fonts/DejaVuSans-Bold.LICENSE" 644
put "$here/LICENSE" "$lib/LICENSE" 644
put "$here/THIRD-PARTY-NOTICES.txt" "$lib/THIRD-PARTY-NOTICES.txt" 644
put "$here/uninstall.sh" "$lib/uninstall.sh" 755

folder "$prefix/bin"
ln -s ../lib/chocolatera/chocolatera "$prefix/bin/chocolatera"
echo "f $prefix/bin/chocolatera" >>"$listed"

# The menu starts the game by its full path: PREFIX/bin need not be on the PATH.
folder "$prefix/share/applications"
sed "s|^Exec=chocolatera\$|Exec=\"$prefix/bin/chocolatera\"|" "$here/share/applications/$app.desktop" \
  >"$prefix/share/applications/$app.desktop"
chmod 644 "$prefix/share/applications/$app.desktop"
echo "f $prefix/share/applications/$app.desktop" >>"$listed"

put "$here/share/metainfo/$app.metainfo.xml" "$prefix/share/metainfo/$app.metainfo.xml" 644
for icon in "$here"/share/icons/hicolor/*/apps/"$app".png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  put "$icon" "$prefix/share/icons/hicolor/$size/apps/$app.png" 644
done

echo "f $manifest" >>"$listed"
cp "$listed" "$manifest"
chmod 644 "$manifest"

echo "Chocolatera is installed: $prefix/bin/chocolatera, and in the desktop's menu."
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) echo "($prefix/bin is not on your PATH: the menu entry works all the same.)" ;;
esac
echo "To remove it: $here/install.sh --uninstall, or sh $lib/uninstall.sh"
