#!/usr/bin/env bash
# Windowed soak: plays the real game under Xvfb for a while, cycling through every level the way a
# player does (menu, level card, drive, pause, main menu), and samples the game's resident memory.
#
#   bench/soak.sh [minutes=60] [sample-seconds=30] [quality=1] [out-dir]
#
# Prints one "<elapsed s> <rss MiB> <levels entered>" line a sample and, at the end, the first, lowest,
# highest and last figures, the growth over the second half, and any fault lines of the game's log.
# The game runs from its own Release build copied to the out-dir, with its own progress store
# (every level unlocked), so the soak neither touches the player's store nor is disturbed by builds.
set -euo pipefail

minutes=${1:-60}
every=${2:-30}
quality=${3:-1}
out=${4:-$(mktemp -d /tmp/heavyyard-soak-XXXXXX)}
cycle=2400                       # frames a level visit takes, menu to menu

root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out/data/heavyyard"
dotnet build "$root/src/HeavyYard.Desktop" -c Release -o "$out/game" -v q -nologo >/dev/null

# Every level unlocked and the welcome panel already seen.
cat > "$out/data/heavyyard/prefs.json" <<'EOF'
{ "ints": { "TruckLevelNum": 1000, "ilkoyun": 1 }, "floats": {}, "strings": {} }
EOF

# The level list of the menu: "<index> <machine>" for every card (a card shows under its machine's tab).
mapfile -t cards < <(sed -n 's/^ *- { index: \([0-9]*\), machine: \([a-z]*\),.*/\1 \2/p' "$root/assets/scenes/giris.yaml")
if ((${#cards[@]} == 0)); then echo "soak: no level cards found in assets/scenes/giris.yaml" >&2; exit 1; fi

# One visit a level, round and round, for more frames than the soak can draw.
script="$out/cycle.txt"
{
  echo "# soak: menu -> machine tab -> level card -> drive -> pause -> main menu, level after level"
  for ((visit = 0; visit < 2000; visit++)); do
    b=$((visit * cycle))
    read -r level machine <<< "${cards[visit % ${#cards[@]}]}"
    echo "$((b + 45)) button UI/MainPage/Play click"
    echo "$((b + 55)) button UI/LevelsPage/Tabs/$machine click"
    echo "$((b + 65)) button UI/LevelsPage/Grid/Card$level click"
    echo "$((b + 500)) axis Vertical 1"
    echo "$((b + 500)) axis Horizontal 0.35"
    echo "$((b + 900)) axis Horizontal -0.35"
    echo "$((b + 1300)) axis Vertical -1"
    echo "$((b + 1300)) axis Horizontal 0"
    echo "$((b + 1700)) axis Vertical 0"
    echo "$((b + 1700)) key Space down"
    echo "$((b + 1760)) key Space up"
    echo "$((b + 2000)) button HUD/PauseButton click"
    echo "$((b + 2030)) button HUD/Pause/Panel/Menu click"
    # A level that ended meanwhile shows its finish or failed panel instead of the pause button.
    echo "$((b + 2060)) button HUD/Finish/Panel/Menu click"
    echo "$((b + 2060)) button HUD/Failed/Panel/Menu click"
  done
} > "$script"

samples="$out/rss.txt"
: > "$samples"
XDG_DATA_HOME="$out/data" xvfb-run -a -s "-screen 0 1280x720x24" \
  "$out/game/HeavyYard" --quality "$quality" --input "$script" --report "$out/report.json" \
  >"$out/stdout.txt" 2>"$out/stderr.txt" &
runner=$!

# The game is the xvfb-run's grandchild; find it by its program path.
pid=""
for _ in $(seq 1 100); do
  pid=$(pgrep -n -f "^$out/game/HeavyYard " || true)
  [[ -n $pid ]] && break
  sleep 0.2
done
if [[ -z $pid ]]; then echo "soak: the game did not start (see $out/stderr.txt)" >&2; exit 1; fi

start=$(date +%s)
end=$((start + minutes * 60))
crashed=0
while :; do
  now=$(date +%s)
  if ! kill -0 "$pid" 2>/dev/null; then crashed=1; break; fi
  rss=$(awk '/^VmRSS:/ { printf "%.1f", $2 / 1024 }' "/proc/$pid/status" 2>/dev/null || echo "")
  entered=$(grep -c "suanki level" "$out/stderr.txt" 2>/dev/null || true)
  [[ -n $rss ]] && echo "$((now - start)) $rss $entered" | tee -a "$samples"
  ((now >= end)) && break
  sleep "$every"
done

if ((crashed)); then
  wait "$runner" || rc=$?
  echo "soak: the game exited early (code ${rc:-0}) after $(( $(date +%s) - start )) s; see $out/stderr.txt" >&2
else
  kill -TERM "$pid" 2>/dev/null || true
  wait "$runner" 2>/dev/null || true
fi

# Summary: first, lowest, highest, last, and growth over the second half (after warm-up).
awk -v out="$out" '
  { t[NR] = $1; r[NR] = $2 }
  END {
    if (NR == 0) { print "soak: no samples"; exit 1 }
    lo = hi = r[1]
    for (i = 1; i <= NR; i++) { if (r[i] < lo) lo = r[i]; if (r[i] > hi) hi = r[i] }
    h = int(NR / 2) + 1
    printf "soak.samples %d\nsoak.rss.first %.1f MiB\nsoak.rss.min %.1f MiB\nsoak.rss.max %.1f MiB\nsoak.rss.last %.1f MiB\n", NR, r[1], lo, hi, r[NR]
    printf "soak.rss.second_half_growth %.1f MiB over %d s\n", r[NR] - r[h], t[NR] - t[h]
    printf "soak.dir %s\n", out
  }' "$samples"
echo "fault lines in the log:"
grep -E "failed|exception|Exception|error" "$out/stderr.txt" | sort | uniq -c | sort -rn | head -20 || true
exit "$crashed"
