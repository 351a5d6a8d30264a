#!/bin/sh
# Plays the built game on a small tmpfs (needs root to mount) and fills it up:
#   1. a run with room leaves its progress;
#   2. a run on the full disk plays on with its values in memory (the band on screen says progress is not being
#      saved; the log says why), and exits 0;
#   3. with room again the progress of run 1 is still there.
# Usage: sudo tools/full-disk-check.sh [path/to/SketchIsles.Desktop.dll]
set -eu
DLL=${1:-src/SketchIsles.Desktop/bin/Debug/net10.0/SketchIsles.Desktop.dll}
MNT=$(mktemp -d)
trap 'umount "$MNT" 2>/dev/null; rmdir "$MNT"' EXIT
mount -t tmpfs -o size=600k tmpfs "$MNT"
DATA="$MNT/data"
play() { dotnet "$DLL" --headless --autoplay --seed 3 --seconds "$1" --autoplay-away 0 --data-dir "$DATA" 2>&1 | grep -E '^autoplay:|not being saved|preferences' || true; }

echo "== with room"; play 300
size=$(stat -c %s "$DATA/prefs.db")
avail=$(df --output=avail -B1 "$MNT" | tail -1)
fallocate -l $((avail - 4096)) "$MNT/filler"
echo "== disk full"; out=$(play 120); echo "$out"
echo "$out" | grep -q "kept in memory\|values are kept" || { echo "FAIL: no word of the full disk"; exit 1; }
rm "$MNT/filler"
echo "== room again"; play 30
[ "$(stat -c %s "$DATA/prefs.db")" -ge "$size" ] || { echo "FAIL: prefs.db shrank"; exit 1; }
echo "ok"
