#!/usr/bin/env bash
# The whole test suite, several runs in a row, while stress-ng keeps every core busy with
# something else: with a display of a given size (an Xvfb of its own, as a desktop session
# would be) or with none. Prints each run's counts and time, then the tally; exits non-zero
# if any run failed.
#
#   bench/load-test.sh [--runs N] [--display WxH | --no-display] [--cpus N]
#
# Defaults: 5 runs, a 1280x1024 display, one busy loop per core. Needs stress-ng and Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=5 display=1280x1024 cpus=$(nproc)
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --display) display=$2; shift 2 ;;
    --no-display) display=""; shift ;;
    --cpus) cpus=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done

out=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$out"; }
trap cleanup EXIT

# The runs' own folders: nothing of a player's settings, album or cache is touched.
export XDG_CONFIG_HOME="$out/config" XDG_DATA_HOME="$out/data" XDG_CACHE_HOME="$out/cache" XDG_STATE_HOME="$out/state"

if [ -n "$display" ]; then
  Xvfb -displayfd 3 -screen 0 "${display}x24" -nolisten tcp 3>"$out/display" 2>/dev/null &
  pids+=($!)
  for _ in $(seq 100); do [ -s "$out/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$out/display")"
  echo "display $DISPLAY at $display"
else
  unset DISPLAY
  echo "no display"
fi

dotnet build CottonCandy.slnx -c Release --nologo -v q >/dev/null

# Bounded even if this script is killed: at most two hours of load.
stress-ng --cpu "$cpus" --timeout 7200s --quiet &
pids+=($!)
echo "stress-ng: $cpus busy loops"

failed=0
for i in $(seq "$runs"); do
  start=$(date +%s)
  set +e
  dotnet test CottonCandy.slnx -c Release --nologo --no-build >"$out/run.txt" 2>&1
  rc=$?
  set -e
  secs=$(( $(date +%s) - start ))
  counts=$(awk '/^(Passed|Failed)! +- /{ for (i = 1; i <= NF; i++) { v = $(i + 1); gsub(",", "", v);
       if ($i == "Failed:") f += v; if ($i == "Passed:") p += v; if ($i == "Skipped:") s += v } }
     END { printf "%d passed, %d failed, %d skipped", p, f, s }' "$out/run.txt")
  echo "run $i: exit $rc, $counts, ${secs} s"
  if [ "$rc" -ne 0 ]; then
    failed=$((failed + 1))
    grep -E '^\s+Failed |Error Message' -A3 "$out/run.txt" | head -40 || true
  fi
done
echo "$((runs - failed)) of $runs runs passed"
[ "$failed" -eq 0 ]
