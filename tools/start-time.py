#!/usr/bin/env python3
"""Start to first frame: a bare raylib window against the game, in turns, in one run.

Each round starts, as fresh processes: the bare window (the game's own executable opening its
window and drawing nothing), the game with an empty cache folder (it bakes its atlas and caches
it), and the game again with that cache. Each is timed from its launch to the line it prints once
its first frame is shown. Prints every round, the medians, and the game's against the bare window's.

    dotnet build src/Cobbleway.Desktop.Dev -c Release
    xvfb-run -a -s "-screen 0 1280x720x24" python3 tools/start-time.py [ROUNDS]
"""
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = ["dotnet", os.path.join(ROOT, "src/Cobbleway.Desktop.Dev/bin/Release/net10.0/cobbleway-dev.dll")]


def first_frame(args, env):
    """Seconds from launch to the first-frame line; the process is then left to end."""
    env = dict(os.environ, COBBLEWAY_TELL_FIRST_FRAME="1", **env)
    start = time.perf_counter()
    child = subprocess.Popen(GAME + args, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, env=env, text=True)
    seen = None
    for line in child.stdout:
        if seen is None and line.startswith("first frame shown"):
            seen = time.perf_counter() - start
    child.wait(timeout=60)
    if seen is None:
        sys.exit(f"start-time: {' '.join(args)} ended (exit {child.returncode}) without showing a frame")
    return seen


def main():
    rounds = int(sys.argv[1]) if len(sys.argv) > 1 else 7
    work = tempfile.mkdtemp(prefix="cobbleway-start-")
    kept_cache = os.path.join(work, "kept-cache")
    times = {"bare": [], "no cache": [], "cached": []}
    try:
        for r in range(rounds + 1):
            data = os.path.join(work, f"data-{r}")
            fresh_cache = os.path.join(work, f"cache-{r}")
            # The bare window: the bench's child mode, which opens the window and only clears it.
            bare = first_frame(["--window", "1280x720", "--data-dir", data + "-bare", "--bench-fps", "1"],
                               {"COBBLEWAY_BENCH_BARE": "0.3", "XDG_CACHE_HOME": fresh_cache})
            cold = first_frame(["--window", "1280x720", "--data-dir", data + "-cold", "--frames", "2"],
                               {"XDG_CACHE_HOME": fresh_cache})
            if r == 0:
                # The first round warms the machine's file cache and makes the kept atlas cache.
                shutil.copytree(fresh_cache, kept_cache)
                continue
            warm = first_frame(["--window", "1280x720", "--data-dir", data + "-warm", "--frames", "2"],
                               {"XDG_CACHE_HOME": kept_cache})
            times["bare"].append(bare)
            times["no cache"].append(cold)
            times["cached"].append(warm)
            print(f"round {r}: bare window {bare * 1000:.0f} ms, game without atlas cache {cold * 1000:.0f} ms, with it {warm * 1000:.0f} ms", flush=True)
    finally:
        shutil.rmtree(work, ignore_errors=True)
    med = {k: statistics.median(v) for k, v in times.items()}
    ratio_cold = statistics.median([c / b for c, b in zip(times["no cache"], times["bare"])])
    ratio_warm = statistics.median([w / b for w, b in zip(times["cached"], times["bare"])])
    print(f"start to first frame, medians of {rounds} rounds: bare raylib window {med['bare'] * 1000:.0f} ms, "
          f"game without atlas cache {med['no cache'] * 1000:.0f} ms, with it {med['cached'] * 1000:.0f} ms")
    print(f"game/bare start: {ratio_cold:.2f} without atlas cache, {ratio_warm:.2f} with it")


if __name__ == "__main__":
    main()
