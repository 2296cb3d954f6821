#!/usr/bin/env bash
# Whole headless races from launch to exit, measured with hyperfine against reference builds in the same run.
#
#   bash tools/EndToEnd/bench.sh [--runs N] [--parallel "1 4 8 14"] LABEL=DIR [LABEL=DIR ...]
#
# DIR is a published desktop program (dotnet publish desktop -c Release -r linux-x64 -o DIR). For each build:
# one process (`--headless --quit-after-race`, level 25 with the line stroke: a 30.19 s race), then K processes at
# once, each with its own data folder, as aggregate game seconds per wall second. The load average is printed
# before and after every figure: the machine may be shared.
set -euo pipefail

runs=15
parallel="1 4 8 14"
level=25
stroke=line
while [[ $# -gt 0 && $1 == --* ]]; do
  case $1 in
    --runs) runs=$2; shift 2 ;;
    --parallel) parallel=$2; shift 2 ;;
    --level) level=$2; shift 2 ;;
    --stroke) stroke=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
[[ $# -gt 0 ]] || { echo "usage: $0 [--runs N] [--parallel \"1 4 8 14\"] LABEL=DIR ..." >&2; exit 2; }
command -v hyperfine >/dev/null || { echo "hyperfine is not installed (apt-get install -y hyperfine)" >&2; exit 2; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
load() { cut -d' ' -f1-3 /proc/loadavg; }

labels=() dirs=()
for pair in "$@"; do
  labels+=("${pair%%=*}")
  dirs+=("${pair#*=}")
done

# The race's game seconds, read from the race line of one run of the first build.
line=$("${dirs[0]}/Desktop" --headless --quit-after-race --level "$level" --stroke "$stroke" --data-dir "$work/probe")
seconds=$(sed -n 's/.* time=\([0-9.]*\) .*/\1/p' <<<"$line")
echo "race: $line"
echo "race length: $seconds game s (level $level, stroke $stroke)"

one=()
for i in "${!labels[@]}"; do
  one+=(-n "${labels[$i]}" "${dirs[$i]}/Desktop --headless --quit-after-race --level $level --stroke $stroke --data-dir $work/one-$i")
done
echo "one process, $runs runs each, load before $(load)"
hyperfine -N -w 2 -r "$runs" --export-json "$work/one.json" "${one[@]}" >/dev/null
echo "  load after $(load)"
python3 - "$work/one.json" "$seconds" <<'PY'
import json, sys, statistics
seconds = float(sys.argv[2])
for r in json.load(open(sys.argv[1]))["results"]:
    med = statistics.median(r["times"])
    print(f"  {r['command']:<12} median {med*1000:6.0f} ms  mean {r['mean']*1000:6.0f} ± {r['stddev']*1000:3.0f} ms  "
          f"min {r['min']*1000:6.0f} ms  user {r['user']*1000:5.0f} ms  sys {r['system']*1000:4.0f} ms  "
          f"= {seconds/med:5.0f}x real time (median)")
PY

for k in $parallel; do
  cmds=()
  for i in "${!labels[@]}"; do
    cmds+=(-n "${labels[$i]}" "bash -c 'for j in \$(seq $k); do ${dirs[$i]}/Desktop --headless --quit-after-race --level $level --stroke $stroke --data-dir $work/p$i-\$j >/dev/null & done; wait'")
  done
  r=$(( runs / 2 > 3 ? runs / 2 : 3 ))
  echo "$k processes at once, $r runs each, load before $(load)"
  hyperfine -w 1 -r "$r" -N --export-json "$work/par.json" "${cmds[@]}" >/dev/null 2>&1 || hyperfine -w 1 -r "$r" --export-json "$work/par.json" "${cmds[@]}" >/dev/null
  echo "  load after $(load)"
  python3 - "$work/par.json" "$seconds" "$k" <<'PY'
import json, sys, statistics
seconds, k = float(sys.argv[2]), int(sys.argv[3])
for r in json.load(open(sys.argv[1]))["results"]:
    med = statistics.median(r["times"])
    print(f"  {r['command']:<12} median {med*1000:6.0f} ms for {k}  = {k*seconds/med:6.0f}x aggregate")
PY
done
