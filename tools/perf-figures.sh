#!/usr/bin/env bash
# Prints the figures docs/performance.md quotes, all from this build, in one run:
# the headless road, the real main scene over 24 game hours, the bytes per frame through the popup
# sessions, and start to first frame against a bare window. About five minutes on a quiet machine.
#   tools/perf-figures.sh            the figures above
#   tools/perf-figures.sh --window   also the window's CPU ratios and resident memory (--bench-fps)
#   tools/perf-figures.sh --sim      also the balance simulator's 3 x 8 x 24 h sweep (every core)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/Cobbleway.Bench -c Release -v q -nologo >/dev/null
dotnet build src/Cobbleway.Desktop.Dev -c Release -v q -nologo >/dev/null
bench=(dotnet bench/Cobbleway.Bench/bin/Release/net10.0/Cobbleway.Bench.dll)
game=(dotnet src/Cobbleway.Desktop.Dev/bin/Release/net10.0/cobbleway-dev.dll)

echo "== headless: the crowded road and the big crowd (bench --road)"
"${bench[@]}" --road | grep -E 'passengers:|real-time factor'

echo "== headless: the real main scene played by the simple player, 24 game hours (bench --long 24)"
"${bench[@]}" --long 24 | awk '/^hour/ { print $1, $2, $3, $4, $5, $6, $7 } !/^hour/ { print }' | sed -n '1p;6p;12p;18p;24p;25p'

echo "== bytes per frame of the main scene through the popup sessions (bench --frame-bytes)"
"${bench[@]}" --frame-bytes 2>/dev/null

echo "== start to first frame against a bare raylib window (tools/start-time.py)"
xvfb-run -a -s "-screen 0 1280x720x24" python3 tools/start-time.py 7 | tail -2

for flag in "$@"; do
    case "$flag" in
        --window)
            echo "== the window at 60 fps against the empty loop and the opaque floor (--bench-fps)"
            COBBLEWAY_BENCH_CAPPED=1 xvfb-run -a -s "-screen 0 1920x1080x24" "${game[@]}" --bench-fps 3 --data-dir "$(mktemp -d)" \
                | grep -E 'CPU at 60 fps|resident memory at|main/empty|main/opaque'
            ;;
        --sim)
            echo "== the balance simulator: 3 profiles x 8 runs x 24 game hours"
            out="$(mktemp -d)"
            dotnet run --project tools/Cobbleway.Simulator -c Release -- --runs 8 --hours 24 --no-plots --out "$out" | tail -4
            grep -E 'wall time|a run took' "$out/report.md"
            ;;
    esac
done
