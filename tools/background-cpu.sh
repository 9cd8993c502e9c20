#!/usr/bin/env bash
# CPU of the game in front, unfocused and minimised, under a real window manager (openbox) on
# Xvfb, on a town an hour into the simple player's game; then a termination signal while
# minimised. Needs: xvfb openbox xdotool x11-utils (xmessage) bc.
# Usage: tools/background-cpu.sh   (after dotnet build src/Cobbleway.Desktop.Dev -c Release)
set -euo pipefail
cd "$(dirname "$0")/.."
game=(dotnet src/Cobbleway.Desktop.Dev/bin/Release/net10.0/cobbleway-dev.dll)
work="$(mktemp -d)"
display=:57
export DISPLAY=$display
Xvfb $display -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb=$!
trap 'kill $xvfb ${wm:-} ${other:-} 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
openbox >/dev/null 2>&1 & wm=$!
sleep 1
"${game[@]}" --headless --autoplay --seed 7 --seconds 3600 --data-dir "$work/town" >/dev/null
"${game[@]}" --window 1280x720 --data-dir "$work/town" >"$work/game.out" 2>&1 & pid=$!
sleep 8
win=$(xdotool search --pid $pid | tail -1)
xdotool windowactivate --sync "$win" 2>/dev/null || true
sleep 1
xdotool key --window "$win" Escape   # the welcome-back popup, if it shows
sleep 25                              # the runtime has compiled the frame's code by then

hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' /proc/$pid/stat; }
share() { local a b; a=$(ticks); sleep 10; b=$(ticks); echo "scale=1; ($b - $a) * 100 / $hz / 10" | bc; }
pct() { echo "scale=1; $1 * 100 / $2" | bc; }

focused=$(share)
echo "focused:   $focused % of a core"
xmessage -geometry 200x100+900+500 "another window" & other=$!
sleep 1
xdotool windowactivate --sync "$(xdotool search --pid $other | tail -1)" 2>/dev/null || true
sleep 10
unfocused=$(share)
echo "unfocused: $unfocused % of a core ($(pct "$unfocused" "$focused") % of focused)"
xdotool windowminimize --sync "$win"
sleep 2
minimised=$(share)
echo "minimised: $minimised % of a core ($(pct "$minimised" "$focused") % of focused)"
t0=$(date +%s.%N)
kill -TERM $pid
wait $pid || true
t1=$(date +%s.%N)
echo "a termination signal while minimised ended it in $(echo "$t1 - $t0" | bc) s"
