#!/usr/bin/env bash
# Start-up to the hub: time from process start to the hub's first frame on screen (the log line 'Scene "main" on
# screen'), in the window under a virtual screen; the time to its load ('Scene "main" loaded') is given beside it.
# One untimed run first writes the save files; the timed runs start with them, as a returning player does
# (--first-start times a fresh data folder every run instead).
# Usage: bench/Vantrelle.Bench/startup-time.sh [runs] [--first-start]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-7}"
fresh="${2:-}"
dotnet build -c Release "$root/src/Vantrelle.App" -nologo -v q >/dev/null
app="$root/src/Vantrelle.App/bin/Release/net10.0/Vantrelle.App"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run() { VANTRELLE_DATA="$data" xvfb-run -a -s "-screen 0 1280x720x24" bash -c 'date +%s%N; exec "$0" --frames 90 >/dev/null 2>&1' "$app" | head -1; }
# Milliseconds from the process start to the first log line holding $1 (the log writes local time).
since_start() {
  local stamp
  stamp="$(grep -F "$1" "$data/log.txt" | head -1 | cut -d' ' -f1,2)"
  echo $(( ($(date -d "$stamp" +%s%N) - start_ns) / 1000000 ))
}
summary() { sort -n | awk -v what="$1" '{a[NR]=$1} END {print what ": median " a[int((NR+1)/2)] " ms, min " a[1] " ms, max " a[NR] " ms"}'; }
[ "$fresh" = "--first-start" ] || run >/dev/null
shown=()
loaded=()
for i in $(seq 1 "$runs"); do
  if [ "$fresh" = "--first-start" ]; then rm -rf "$data"; mkdir -p "$data"; fi
  rm -f "$data/log.txt"
  start_ns="$(run)"
  s="$(since_start 'Scene "main" on screen')"
  l="$(since_start 'Scene "main" loaded')"
  shown+=("$s")
  loaded+=("$l")
  echo "run $i: on screen at ${s} ms (loaded at ${l} ms)"
done
printf '%s\n' "${shown[@]}" | summary "on screen"
printf '%s\n' "${loaded[@]}" | summary "loaded"
