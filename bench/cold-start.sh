#!/usr/bin/env bash
# A level's cold start, with and without ReadyToRun: publishes the benchmark program both ways and has each
# time a level-sized scene's load, from the load request to the end of its first frame, in RUNS fresh processes
# (median printed last), once as it comes and once with the save serializers built before the request.
#   bench/cold-start.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-15}"
for r2r in false true; do
  out="bench/Corvel.Benchmarks/bin/cold-start-r2r-$r2r"
  dotnet publish bench/Corvel.Benchmarks -c Release --use-current-runtime -p:PublishReadyToRun=$r2r -o "$out" -v q -nologo >/dev/null
  echo "== ReadyToRun: $r2r"
  dotnet "$out/Corvel.Benchmarks.dll" --cold-start-runs "$runs" | tail -1
  dotnet "$out/Corvel.Benchmarks.dll" --cold-start-runs "$runs" --warm-serializers | tail -1
done
