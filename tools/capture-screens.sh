#!/usr/bin/env bash
# Takes the screenshots in docs/screenshots/<W>x<H>/ from the real game: the bot plays from the
# start-up scene (lobby, running, looking, finish, and the clear screen it goes on from), a reckless
# bot is caught (fail), and --tour opens the shop, the pause menu and the settings as a player would.
# Needs a display (run under xvfb-run -a, or on a desktop). Usage: tools/capture-screens.sh [WxH ...]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Haltrun.Desktop -v q -nologo >/dev/null
game=src/Haltrun.Desktop/bin/Debug/net10.0/Haltrun.Desktop.dll
shapes=("$@")
[ $# -eq 0 ] && shapes=(540x960 1600x900 800x600)

capture_shape() {
  local shape=$1 w=${1%x*} h=${1#*x}
  local tmp; tmp=$(mktemp -d)
  # The result screens are shown without the interstitial that may come before them.
  echo '{"ads": {"interstitialFill": 0}}' >"$tmp/platform.json"
  local common=(--width "$w" --height "$h" --consent denied --platform "$tmp/platform.json")
  dotnet "$game" --from-startup --levels 2 "${common[@]}" --capture "$tmp/clear" --frames 6000 --data-dir "$tmp/d-clear" >"$tmp/clear.log" 2>&1 || true
  dotnet "$game" --from-startup --levels 2 --reckless "${common[@]}" --capture "$tmp/fail" --frames 6000 --data-dir "$tmp/d-fail" >"$tmp/fail.log" 2>&1 || true
  for t in shop pause settings; do
    dotnet "$game" --tour "$t" "${common[@]}" --capture "$tmp/$t" --frames 110 --data-dir "$tmp/d-$t" >"$tmp/$t.log" 2>&1
  done
  local out=docs/screenshots/$shape
  mkdir -p "$out"
  pick() { local f; f=$(ls "$1"/*-"$2".png 2>/dev/null | head -1 || true); if [ -n "$f" ]; then cp "$f" "$out/$3.png"; else echo "missing: $shape $3"; fi; }
  pick "$tmp/clear" lobby lobby
  pick "$tmp/clear" running running
  pick "$tmp/clear" looking looking
  pick "$tmp/clear" finish-camera finish
  pick "$tmp/clear" result clear
  pick "$tmp/fail" result fail
  for t in shop pause settings; do cp "$tmp/$t/frame-00110.png" "$out/$t.png"; done
  rm -rf "$tmp"
}

for s in "${shapes[@]}"; do capture_shape "$s" & done
wait
ls -l docs/screenshots/*/
