#!/usr/bin/env bash
# Screenshots of every popup in each of its states, at 1280x720 and 800x600, under Xvfb.
# Usage: tools/popup-shots.sh [OUT_DIR]   (default /tmp/popup-shots)
# Each shot is a fresh game in its own data folder, driven by COBBLEWAY_SHOWCASE (see PopupShowcase).
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/popup-shots}"
mkdir -p "$out"
dotnet build src/Cobbleway.Desktop.Dev -c Release -v q -nologo >/dev/null
game=src/Cobbleway.Desktop.Dev/bin/Release/net10.0/cobbleway-dev.dll

T="tutorial;managers"
shots=(
  "entrance-payable|$T;money=5000;tap=entrance"
  "entrance-too-dear|$T;money=0;tap=entrance"
  "entrance-x10-three-levels|$T;money=60;tap=entrance;press=BuyMaxBtn"
  "entrance-button-pressed|$T;money=5000;tap=entrance;hold=FunctionButton"
  "entrance-queue-at-max|$T;money=1e12;tap=entrance;press=BuyMaxBtn;press=FunctionButton#2"
  "gate-upgrade|$T;money=3000;tap=gate1"
  "manager-hire-too-dear|$T;money=100;tap=managerstation1"
  "manager-hire-payable|$T;money=2000;tap=managerstation1"
  "manager-ready|$T;tap=managerentrance"
  "manager-running|$T;tap=managerentrance;press=ActivateButton;wait=90"
  "manager-recovering|$T;tap=managerentrance;press=ActivateButton;esc;recover=managerentrance;tap=managerentrance;wait=60"
  "station-one-car|$T;money=200;tap=station1"
  "station-for-sale-opens|$T;money=1e6;level=station1:10;tap=station1"
  "station-five-cars-x10|$T;money=1e6;buy=station1:4;tap=station1;press=BuyMaxBtn;scroll=3"
  "station-car-at-max|$T;money=1e30;level=station1:150;tap=station1"
  "unlock-too-dear|$T;money=200;tap=station2"
  "unlock-payable|$T;money=7000;tap=station2"
  "opening-soon|$T;noslots=station2;tap=station2"
  "prestige-condition|$T;tap=station1;press=PrestigeButton"
  "prestige-offer|$T;money=1e30;buy=station1:4;level=station1:120;tap=station1;press=PrestigeButton"
)
for size in 1280x720 800x600; do
  for entry in "${shots[@]}"; do
    name="${entry%%|*}"; script="${entry#*|}"
    data=$(mktemp -d)
    COBBLEWAY_SHOWCASE="$script" xvfb-run -a -s "-screen 0 ${size}x24" \
      dotnet "$game" --window "$size" --frames 420 --screenshot "$out/$name-$size.png" --data-dir "$data" >/dev/null 2>"$out/$name-$size.log" || echo "failed: $name $size"
    grep -h 'PopupShowcase - .*\(failed\|no button\|unknown\)' "$out/$name-$size.log" || true
    rm -rf "$data"
  done
done
ls "$out"/*.png
