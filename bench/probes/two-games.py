#!/usr/bin/env python3
"""Starts two real games on one settings folder at the same moment, again and again, and counts what is lost.

usage: two-games.py GAME_DLL WORKDIR [TRIALS] [SAVES]

Each game places a wall, presses F5 SAVES times (several saves a second, so both save in the same seconds) and changes
its own setting through the menu. After both end: every build each log named must be there and read, each game's
replay must be there, both settings must be in the file, and each game must have a log of its own. Prints
`name: value unit` lines."""
import json, os, re, shutil, subprocess, sys

game, work = sys.argv[1], sys.argv[2]
trials = int(sys.argv[3]) if len(sys.argv) > 3 else 10
saves = int(sys.argv[4]) if len(sys.argv) > 4 else 20

def script(path, label, value):
    lines = ["frames 10", "tap mouse.left", "frames 5"]
    for _ in range(saves): lines += ["tap key.F5", "frames 5"]
    lines += ["tap key.Escape", "frames 2", "click Settings", f"click {label}", f"type {value}", "tap key.Enter", "frames 3"]
    open(path, "w").write("\n".join(lines) + "\n")

lost_builds = broken_builds = lost_replays = lost_settings = shared_seconds = logs_overwritten = bad_exits = 0
for t in range(trials):
    d = os.path.join(work, f"t{t}")
    shutil.rmtree(d, ignore_errors=True)
    os.makedirs(d)
    script(os.path.join(d, "a.txt"), "Horizontal sensitivity", "0.37")
    script(os.path.join(d, "b.txt"), "Vertical sensitivity", "0.53")
    procs = [subprocess.Popen(["dotnet", game, "--headless", "--play", "--no-analytics", "--store", os.path.join(d, "settings.json"),
                               "--script", os.path.join(d, s)], stdout=subprocess.DEVNULL, stderr=subprocess.PIPE) for s in ("a.txt", "b.txt")]
    for p in procs:
        p.communicate(timeout=300)
        bad_exits += p.returncode != 0
    logs = [os.path.join(d, n) for n in ("korvane.log", "korvane-2.log")]
    logs_overwritten += sum(1 for l in logs if not os.path.exists(l))
    named = [re.findall(r"Saved build (\S+\.json) ", open(l).read()) if os.path.exists(l) else [] for l in logs]
    logs_overwritten += sum(1 for n in named if len(n) != saves)
    for n in named:
        for f in n:
            if not os.path.exists(f): lost_builds += 1; continue
            try: json.load(open(f))
            except ValueError: broken_builds += 1
    lost_builds += 2 * saves - len(set(named[0]) | set(named[1]))
    seconds = [{os.path.basename(f)[:19] for f in n} for n in named]
    shared_seconds += len(seconds[0] & seconds[1])
    replays = [f for f in os.listdir(os.path.join(d, "replays")) if f.endswith(".kvr")]
    lost_replays += 2 - len(replays)
    store = json.load(open(os.path.join(d, "settings.json")))
    lost_settings += ("sensitivityX" not in store) + ("sensitivityY" not in store)
print(f"two_games_trials: {trials} trials")
print(f"two_games_builds_saved: {2 * saves * trials} files")
print(f"two_games_seconds_both_saved_in: {shared_seconds} seconds")
print(f"two_games_lost_builds: {lost_builds} files")
print(f"two_games_broken_builds: {broken_builds} files")
print(f"two_games_lost_replays: {lost_replays} files")
print(f"two_games_lost_settings: {lost_settings} values")
print(f"two_games_logs_cut_or_overwritten: {logs_overwritten} files")
print(f"two_games_bad_exits: {bad_exits} runs")
