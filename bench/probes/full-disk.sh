#!/bin/sh
# Runs the real program on a full disk and counts exit codes and stack traces.
#
# usage: full-disk.sh GAME_DLL WORKDIR [RUNS]
#
# A private tmpfs (through `unshare`, no root needed where user namespaces are allowed) holds the settings folder. It
# is filled to the last byte at a different point for each run: before the start, after a first session wrote its
# settings, builds and replay, and with a few hundred bytes to spare so writes fail half way. Each run places a piece,
# saves with F5, changes a setting, pauses, and ends; every third also loads a build and plays the last replay back.
# Prints `name: value unit` lines.
set -u
game=$1; work=$2; runs=${3:-30}
mkdir -p "$work/mnt"
cat > "$work/s.txt" <<'S'
frames 10
tap mouse.left
frames 5
tap key.F5
frames 3
tap key.F5
tap key.Escape
frames 2
click Settings
click Horizontal sensitivity
type 0.41
tap key.Enter
frames 3
S
unshare --map-root-user --mount sh -s "$game" "$work" "$runs" <<'INNER'
game=$1; work=$2; runs=$3; mnt=$work/mnt
zero=0; other=0; traces=0; messages=0
i=0
while [ $i -lt "$runs" ]; do
  mount -t tmpfs -o size=256k none "$mnt" || { echo "full_disk_skipped: 1 (no private mount)"; exit 0; }
  case $((i % 3)) in
    0) spare=0 ;;
    1) dotnet "$game" --headless --play --no-analytics --store "$mnt/settings.json" --script "$work/s.txt" >/dev/null 2>&1; spare=0 ;;
    2) spare=$(( (i * 97) % 900 )) ;;
  esac
  avail=$(df -k "$mnt" | awk 'NR==2 {print $4}')
  dd if=/dev/zero of="$mnt/fill" bs=1k count=$avail 2>/dev/null
  [ "$spare" -gt 0 ] && truncate -s -"$spare" "$mnt/fill"
  extra=""
  if [ $((i % 3)) -eq 1 ]; then b=$(ls "$mnt"/builds/*.json 2>/dev/null | head -1); [ -n "$b" ] && extra="--load-build $b"; fi
  dotnet "$game" --headless --play --store "$mnt/settings.json" --script "$work/s.txt" $extra >"$work/out" 2>"$work/err"
  code=$?
  r=$(ls "$mnt"/replays/*.kvr 2>/dev/null | head -1)
  if [ -n "$r" ]; then
    dotnet "$game" --headless --replay "$r" --store "$mnt/settings.json" >>"$work/out" 2>>"$work/err"; c2=$?
    [ $c2 -ne 0 ] && [ $c2 -ne 2 ] && code=$c2
  fi
  [ $code -eq 0 ] && zero=$((zero + 1)) || other=$((other + 1))
  grep -qE '^\s+at |Exception' "$work/err" && traces=$((traces + 1)) && cp "$work/err" "$work/trace-$i.txt"
  grep -q 'No space left on device\|cannot be written\|not recorded\|Could not save' "$work/err" && messages=$((messages + 1))
  umount "$mnt"
  i=$((i + 1))
done
echo "full_disk_runs: $runs runs"
echo "full_disk_exit_0: $zero runs"
echo "full_disk_exit_other: $other runs"
echo "full_disk_traces: $traces runs"
echo "full_disk_with_a_message: $messages runs"
INNER
