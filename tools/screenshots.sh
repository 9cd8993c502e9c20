#!/usr/bin/env bash
# The main screens of the game at 1280x720, 800x600 and 1920x1080, in one go, under Xvfb.
# Usage: tools/screenshots.sh OUT_DIR        (a scratch folder; created when missing)
# Each shot is a fresh game in its own data folder under OUT_DIR, driven by COBBLEWAY_SHOWCASE
# (see PopupShowcase); the shots of one size run side by side. Then look at OUT_DIR/*.png.
# Buying cars asks for a rating two seconds later: those scripts wait for it and answer "Not now".
set -euo pipefail
if [ $# -ne 1 ] || [ -z "$1" ]; then echo "usage: $0 OUT_DIR" >&2; exit 2; fi
cd "$(dirname "$0")/.."
out="$1"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
# The showcase is a developer tool: the shots go through the developer host.
dotnet build src/Cobbleway.Desktop.Dev -c Release -v q -nologo >/dev/null
game=src/Cobbleway.Desktop.Dev/bin/Release/net10.0/cobbleway-dev.dll

T="tutorial;managers"
shots=(
  "town|$T;wait=60"
  "entrance|$T;money=5000;tap=entrance"
  "entrance-max|$T;money=5000;tap=entrance;press=MaxButton"
  "gate|$T;money=3000;tap=gate1"
  "station|$T;money=20000;tap=station1"
  "station-five-cars|$T;money=1e6;buy=station1:4;wait=150;press=NoButton;open=station1;press=BuyMaxBtn|480"
  "unlock|$T;money=7000;tap=station2"
  "manager|$T;money=2000;tap=managerstation1"
  "prestige-offer|$T;money=1e30;buy=station1:4;wait=150;press=NoButton;level=station1:120;open=station1;press=PrestigeButton|480"
  "prestige-celebration|$T;money=1e30;buy=station1:4;wait=150;press=NoButton;level=station1:120;open=station1;press=PrestigeButton;press=PrestigeButton|400"
  "free-gift|$T;show=freegift"
  "paid-gift|$T;show=paidgift"
  "welcome|$T;show=welcome"
  "settings|$T;show=settings"
  "statistics|$T;show=statistics"
  "film|$T;ads;wait=240;film|312"
)
failed=0
for size in 1280x720 800x600 1920x1080; do
  pids=()
  for entry in "${shots[@]}"; do
    IFS='|' read -r name script frames <<<"$entry"
    frames="${frames:-300}"
    (
      data=$(mktemp -d "$out/data.XXXXXX")
      COBBLEWAY_SHOWCASE="$script" xvfb-run -a -s "-screen 0 ${size}x24" \
        dotnet "$game" --window "$size" --frames "$frames" --screenshot "$out/$name-$size.png" --data-dir "$data" \
        >"$out/$name-$size.log" 2>&1 || { echo "failed: $name $size (see $out/$name-$size.log)"; exit 1; }
      grep -h 'PopupShowcase - .*\(failed\|no button\|no film\|unknown\)' "$out/$name-$size.log" || true
      rm -rf "$data"
    ) &
    pids+=($!)
    # A few at a time: the machine is shared.
    if [ ${#pids[@]} -ge 4 ]; then wait "${pids[0]}" || failed=1; pids=("${pids[@]:1}"); fi
  done
  for p in "${pids[@]}"; do wait "$p" || failed=1; done
done
ls "$out"/*.png
exit $failed
