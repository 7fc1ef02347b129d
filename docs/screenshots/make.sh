#!/usr/bin/env bash
# Makes the README's screenshots: the game itself, in a window of each size under a virtual X
# server, with a save of a game under way, pressed by its own --press, taken once the picture of
# a late enough frame is shown. Needs Xvfb, xdotool and ImageMagick; run from the repository's root:
#   bash docs/screenshots/make.sh
set -euo pipefail
out=docs/screenshots
work=$(mktemp -d)
game= xvfb=
trap 'kill $game $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
dotnet build src/Chocolatera.Desktop -c Release -o "$work/game" >/dev/null

# name, window size, presses
shots=(
  "landscape-1920x1080-upgrades 1920x1080 Nav_Mejoras"
  "landscape-1280x720-island 1280x720 -"
  "landscape-1280x720-world 1280x720 Nav_Mundo"
  "landscape-1920x1080-settings 1920x1080 Nav_Pausa,Pausa_Ajustes"
  "portrait-540x960-upgrades 540x960 Nav_Mejoras"
  "portrait-540x960-island 540x960 -"
  "menu-1280x720 1280x720 Nav_Pausa,BotonMenu"
  "landscape-1280x720-pause 1280x720 Nav_Pausa"
  "landscape-1280x720-reset 1280x720 Nav_Pausa,BotonBorrar"
  "landscape-1280x720-earth 1280x720 Nav_Mundo,BotonTierra"
  "landscape-1280x720-purchase 1280x720 Nav_Mundo,Isla22_Dibujo"
  "landscape-1280x720-links 1280x720 Nav_Opciones"
  "landscape-1280x720-coming-soon 1280x720 Nav_Evento"
  "landscape-1280x720-second-island 1280x720 Nav_Mundo,Isla22_Dibujo,Comprar_Si,Isla22_Dibujo,-,-,Nav_Mejoras"
)
for shot in "${shots[@]}"; do
  read -r name size presses <<<"$shot"
  w=${size%x*} h=${size#*x}
  Xvfb -displayfd 3 -screen 0 "$((w + 200))x$((h + 200))x24" -nolisten tcp 3>"$work/display" 2>/dev/null &
  xvfb=$!
  while [ ! -s "$work/display" ]; do sleep 0.1; done
  export DISPLAY=:$(cat "$work/display")
  rm -f "$work/display"
  printf '{"Chocolates":1234567,"Trabajadores":25,"Bots":12,"Mangas":8,"Fabrica":5,"Cohetes":3,"Minas":1}\n' >"$work/prefs.json"
  rm -f "$work/window.json"
  "$work/game/Chocolatera.Desktop" --prefs "$work/prefs.json" --window "$size" --signals --press "$presses" >"$work/signals" 2>/dev/null &
  game=$!
  # Far enough past the presses for their panels to have opened and their pulses to have ended.
  until grep -qE '^(frame|same) (1[2-9][0-9]|[2-9][0-9][0-9])$' "$work/signals"; do sleep 0.2; done
  id=$(xdotool search --pid "$game" | tail -1)
  import -window "$id" "$out/$name.png"
  kill "$game"; wait "$game" || true
  kill "$xvfb"; wait "$xvfb" 2>/dev/null || true
done
