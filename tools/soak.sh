#!/usr/bin/env bash
# The soak run: the demo game server with 150 monsters and 50 fighting bots, the client headless
# and uncapped, logged in and playing (walking, attacking) for 100,000 frames, with the managed
# heap (live, after a full collection) and the resident memory printed every 10,000 frames. Prints the curve and checks that
# after the warm-up (the first two samples) both stay within 10% of their smallest value, and
# that the log has no error lines. The engine's "打印信息，不是报错" lines ("printed
# information, not an error", e.g. the missing PC first package) are information, not errors.
#   bash tools/soak.sh [FRAMES] [EVERY]      (defaults 100000 and 10000)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-100000}
every=${2:-10000}
work=$(mktemp -d)
log="$work/client.log"
echo "soak: $frames frames, memory every $every, logs in $work"
export GAMECLIENT_INTROMOVIE=none
RUN_LOG_DIR="$work" RUN_SERVER_ARGS="--monsters 150 --bots 50 --bots-fight" \
  bash run.sh --headless --uncapped --frames "$frames" --memory-every "$every" --autoplay 旅人 --data "$work/data" >"$log" 2>&1 || {
  echo "soak: the client failed (see $log)" >&2
  tail -n 20 "$log" >&2
  exit 1
}
status=0
grep -q "walkthrough: logged in, playing on" "$log" || { echo "soak: the client never logged in" >&2; status=1; }
echo "soak: frame, live managed MB (after a full collection), resident MB, managed MB (as the collector left it)"
sed -n 's/.*memory: frame \([0-9]*\) managed \([0-9.]*\) MB resident \([0-9.]*\) MB gen2 [0-9]* live \([0-9.]*\) MB.*/\1 \4 \3 \2/p' "$log" | tee "$work/curve.txt"
awk -v warm=2 '
  { n++; if (n <= warm) next; m[n] = $2; r[n] = $3
    if (mmin == "" || $2 < mmin) mmin = $2; if ($2 > mmax) mmax = $2
    if (rmin == "" || $3 < rmin) rmin = $3; if ($3 > rmax) rmax = $3 }
  END {
    if (n <= warm + 1) { print "soak: too few samples after the warm-up"; exit 1 }
    printf "soak: after the warm-up live managed %.1f..%.1f MB (%+.1f%%), resident %.1f..%.1f MB (%+.1f%%)\n", mmin, mmax, (mmax / mmin - 1) * 100, rmin, rmax, (rmax / rmin - 1) * 100
    if (mmax > mmin * 1.10 || rmax > rmin * 1.10) { print "soak: the memory is not flat"; exit 1 }
  }' "$work/curve.txt" || status=1
errors=$(grep -E "\[Error\]|\[Exception\]|Exception:" "$log" | grep -v "打印信息，不是报错" || true)
if [ -n "$errors" ]; then
  echo "soak: error lines in the log:" >&2
  echo "$errors" | sort | uniq -c | sort -rn | head -n 20 >&2
  status=1
fi
units=$(grep -c "demo_game: .* appears" "$log" || true)
deaths=$(grep -c "demo_game: .* dies" "$log" || true)
echo "soak: $units appearances, $deaths deaths, status $status"
exit "$status"
