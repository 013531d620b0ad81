#!/usr/bin/env python3
"""Kills the real program with SIGKILL while it saves builds (F5), its settings and its replay, and counts what breaks.

usage: kill-during-save.py GAME_DLL WORKDIR [KILLS]

Each run changes a setting through the menu, then presses F5 again and again; it is killed at a random moment (runs go
on until KILLS of them were killed before they ended). After
each kill: the settings file and every build must read as JSON, and every build the log named as saved must be there.
The next start recovers the replay the killed run left; one it cannot read is counted as lost. Half-written build
files left by the kills must be gone after a start. Prints `name: value unit` lines."""
import json, os, random, re, shutil, signal, subprocess, sys, time

game, work = sys.argv[1], sys.argv[2]
kills = int(sys.argv[3]) if len(sys.argv) > 3 else 200
shutil.rmtree(work, ignore_errors=True)
os.makedirs(work)
store = os.path.join(work, "settings.json")
builds = os.path.join(work, "builds")
rnd = random.Random(9)

def script(i):
    lines = ["frames 5", "tap mouse.left", "frames 3", "tap key.Escape", "frames 2", "click Settings", "click Horizontal sensitivity",
             f"type 0.{10 + i % 80}", "tap key.Enter", "frames 2"]
    for _ in range(400): lines += ["tap key.F5", "frames 4"]
    path = os.path.join(work, "s.txt")
    open(path, "w").write("\n".join(lines) + "\n")
    return path

broken_settings = broken_builds = lost_builds = lost_replays = recovered = killed = left_parts = cleared = 0
saved_named = set()
i = -1
# Runs that end before their moment are not kills: go on until there were KILLS of them.
while killed < kills and i < 4 * kills:
    i += 1
    p = subprocess.Popen(["dotnet", game, "--headless", "--play", "--no-analytics", "--store", store, "--script", script(i)],
                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    time.sleep(rnd.uniform(0.3, 1.8))
    if p.poll() is None:
        p.send_signal(signal.SIGKILL)
        killed += 1
    p.wait()
    replays = os.path.join(work, "replays")
    left_parts += len([f for f in os.listdir(replays) if f.endswith(".part")]) if os.path.isdir(replays) else 0
    log = open(os.path.join(work, "korvane.log"), errors="replace").read() if os.path.exists(os.path.join(work, "korvane.log")) else ""
    recovered += len(re.findall(r"Recovered the replay of a session that ended abruptly", log))
    lost_replays += len(re.findall(r"cannot be read .*kept as .*\.damaged", log))
    saved_named |= set(re.findall(r"Saved build (\S+\.json) ", log))
    if os.path.exists(store):
        try: json.load(open(store, encoding="utf-8-sig"))
        except ValueError: broken_settings += 1
    for f in os.listdir(builds) if os.path.isdir(builds) else []:
        if f.endswith(".json"):
            try: json.load(open(os.path.join(builds, f)))
            except ValueError: broken_builds += 1; os.remove(os.path.join(builds, f))
    lost_builds += sum(1 for f in saved_named if not os.path.exists(f))
    saved_named = {f for f in saved_named if os.path.exists(f)}
    # Checked: cleared now and then, so the folder stays of a size a player has.
    if i % 20 == 19 and p.returncode != 0:
        for f in saved_named: os.remove(f)
        cleared += len(saved_named)
        saved_named = set()

# One more start tidies up after the last kill.
subprocess.run(["dotnet", game, "--headless", "--no-analytics", "--store", store, "--frames", "2"], capture_output=True)
log = open(os.path.join(work, "korvane.log"), errors="replace").read()
recovered += len(re.findall(r"Recovered the replay of a session that ended abruptly", log))
lost_replays += len(re.findall(r"cannot be read .*kept as .*\.damaged", log))
temps = [f for f in os.listdir(builds) if ".tmp-" in f] if os.path.isdir(builds) else []
parts = [f for f in os.listdir(os.path.join(work, "replays")) if f.endswith(".part")]
print(f"kill_runs: {i + 1} runs")
print(f"kill_killed: {killed} runs")
print(f"kill_broken_settings: {broken_settings} files")
print(f"kill_broken_builds: {broken_builds} files")
print(f"kill_lost_builds: {lost_builds} files")
print(f"kill_builds_checked: {cleared + len([f for f in os.listdir(builds) if f.endswith('.json')])} files")
print(f"kill_replays_left_by_kills: {left_parts} files")
print(f"kill_replays_recovered: {recovered} files")
print(f"kill_replays_lost: {lost_replays} files")
print(f"kill_stale_temps_left: {len(temps)} files")
print(f"kill_parts_left: {len(parts)} files")
