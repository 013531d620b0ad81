#!/usr/bin/env python3
"""Plays damaged and crafted replays through the real program and counts what goes wrong.

usage: fuzz-replays.py GAME_DLL WORKDIR [COUNT] [JOBS] [SECONDS_PER_RUN]

Records a few sessions first (building, saving with F5, the saved-builds page and a load, typing, fingers, a
controller), then mutates them: byte flips, cuts and splices of the file as stored, and the same on the inflated
records (compressed again, so the damage reaches the record reader). Each mutant is played with
`--replay FILE --headless` under a time limit. Prints `name: value unit` lines: runs, exit codes, hangs and
stack traces (a line starting with "   at " or an exception's name in the output or the log)."""
import collections, os, random, re, shutil, subprocess, sys, zlib
from concurrent.futures import ThreadPoolExecutor

game, work = sys.argv[1], sys.argv[2]
count = int(sys.argv[3]) if len(sys.argv) > 3 else 10_000
jobs = int(sys.argv[4]) if len(sys.argv) > 4 else 6
limit = float(sys.argv[5]) if len(sys.argv) > 5 else 30.0
os.makedirs(work, exist_ok=True)

SESSIONS = {
    "build": "frames 10\ntap mouse.left\nframes 5\nlook 0 90\nframes 12\ntap mouse.left\ntap key.F5\nframes 3\n"
             "tap key.F5\nframes 3\ntap key.Escape\nframes 2\nclick Saved Builds\nframes 2\nclick Load 1\nclick Yes\nframes 30\n"
             "press key.W\nmouse 150 10\nframes 30\nrelease key.W\nscroll 2\nframes 3\n",
    "typing": "frames 2\nclick Settings\nclick Horizontal sensitivity\ntype 0.44\ntap key.Enter\npress key.LeftControl\ntap key.V\n"
              "release key.LeftControl\nframes 3\nresize 800 600\nframes 3\n",
    "touch": "frames 5\ntouch down 1 640 360\nframes 3\ntouch move 1 700 300\nframes 3\ntouch up 1\npad connect\npad stick left 0.5 1\n"
             "frames 10\ntap pad.Action1\nframes 5\npad disconnect\nframes 3\n",
}

def record():
    seeds = []
    for name, text in SESSIONS.items():
        d = os.path.join(work, "seed-" + name)
        shutil.rmtree(d, ignore_errors=True)
        os.makedirs(d)
        script = os.path.join(d, "s.txt")
        open(script, "w").write(text)
        args = ["dotnet", game, "--headless", "--play", "--no-analytics", "--store", os.path.join(d, "settings.json"), "--script", script]
        if name == "touch": args += ["--platform", "mobile"]
        subprocess.run(args, capture_output=True, timeout=120)
        for f in sorted(os.listdir(os.path.join(d, "replays"))):
            seeds.append(open(os.path.join(d, "replays", f), "rb").read())
    return seeds

def mutate(rnd, data):
    def damage(b):
        b = bytearray(b)
        for _ in range(rnd.choice([1, 1, 2, 4, 16])):
            op = rnd.randrange(6)
            i = rnd.randrange(max(1, len(b)))
            if op == 0 and b: b[i] ^= 1 << rnd.randrange(8)
            elif op == 1 and b: b[i] = rnd.choice([0, 0xFF, 0x7F, 0x80, 0xFE, rnd.randrange(256)])
            elif op == 2: b = b[:i]
            elif op == 3: b[i:i] = bytes(rnd.randrange(256) for _ in range(rnd.randrange(1, 9)))
            elif op == 4 and len(b) > 4: b[i:i + 4] = rnd.choice([b"\xff\xff\xff\x7f", b"\x00\x00\xc0\x7f", b"\xff\xff\x7f\x7f", b"\x00\x00\x80\xff"])
            elif op == 5 and b: j = rnd.randrange(len(b)); b[i:i] = b[j:j + rnd.randrange(1, 64)]
        return bytes(b)
    if rnd.random() < 0.3: return damage(data)
    z = zlib.decompressobj(-15)
    body = z.decompress(data[8:])
    c = zlib.compressobj(6, zlib.DEFLATED, -15)
    return data[:8] + c.compress(damage(body)) + c.flush()

TRACE = re.compile(r"^\s+at |Exception\b", re.M)

def play(i, blob):
    d = os.path.join(work, "runs", str(i % (jobs * 4)))
    os.makedirs(d, exist_ok=True)
    path = os.path.join(d, "m.kvr")
    open(path, "wb").write(blob)
    args = ["dotnet", game, "--replay", path, "--headless", "--no-analytics", "--store", os.path.join(d, "settings.json")]
    try:
        p = subprocess.run(args, capture_output=True, timeout=limit, text=True, errors="replace")
        log = open(os.path.join(d, "korvane.log"), errors="replace").read() if os.path.exists(os.path.join(d, "korvane.log")) else ""
        traced = bool(TRACE.search(p.stderr) or TRACE.search(log))
        if traced: open(os.path.join(work, f"trace-{i}.kvr"), "wb").write(blob)
        return p.returncode, traced, False
    except subprocess.TimeoutExpired:
        open(os.path.join(work, f"hang-{i}.kvr"), "wb").write(blob)
        return None, False, True

seeds = record()
print(f"fuzz_seeds: {len(seeds)} replays", flush=True)
rnd = random.Random(24)
mutants = [mutate(rnd, rnd.choice(seeds)) for _ in range(count)]
codes, traces, hangs = collections.Counter(), 0, 0
with ThreadPoolExecutor(jobs) as ex:
    for code, traced, hung in ex.map(lambda a: play(*a), enumerate(mutants)):
        codes[code] += 1
        traces += traced
        hangs += hung
print(f"fuzz_runs: {count} replays")
for code, n in sorted(codes.items(), key=lambda kv: str(kv[0])):
    print(f"fuzz_exit_{code}: {n} runs")
print(f"fuzz_traces: {traces} runs")
print(f"fuzz_hangs: {hangs} runs")
