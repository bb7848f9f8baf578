#!/usr/bin/env bash
# The first round of a process (the round bench's "first round" line) under each way of running
# the code: the JIT alone, the JIT with tiering off, the game's assemblies precompiled as its Release
# build does (r2r-build), the same without the runtime's generics and inlinees compiled into them
# (r2r-build-local, NomlingsReadyToRunCrossModule=false), and ReadyToRun code from a publish (per assembly; one composite image of
# the game's assemblies and libraries; one composite image with the runtime's own libraries too,
# self-contained). Each build runs REPS times (default 7), the
# builds taking turns, and the medians are printed side by side.
#   bash bench/first-round.sh            # REPS=15 bash bench/first-round.sh for more runs
set -euo pipefail
cd "$(dirname "$0")/.."
reps=${REPS:-7}
out=artifacts/first-round
rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
mkdir -p "$out"

echo "building (Release, $rid) ..."
dotnet build bench -c Release -v q -nologo >/dev/null
# As the game's Release build (`dotnet run -c Release --project app`) precompiles its assemblies.
dotnet build bench -c Release -v q -nologo -p:NomlingsReadyToRun=true -o "$out/r2r-build" >/dev/null
dotnet build bench -c Release -v q -nologo -p:NomlingsReadyToRun=true -p:NomlingsReadyToRunCrossModule=false -o "$out/r2r-build-local" >/dev/null
publish() { # name, extra publish arguments
    local name=$1
    shift
    # The compiler's images are kept between publishes and would be reused for another layout.
    rm -rf "bench/obj/Release/net10.0/$rid/R2R"
    dotnet publish bench -c Release -r "$rid" -v q -nologo -p:PublishReadyToRun=true -o "$out/$name" "$@" >/dev/null
}
publish r2r --self-contained false
publish r2r-composite --self-contained false -p:PublishReadyToRunComposite=true
publish r2r-composite-sc --self-contained true -p:PublishReadyToRunComposite=true

run() { # name -> the first-round line of one run
    case $1 in
        jit) dotnet bench/bin/Release/net10.0/nomlings-bench.dll round 1 ;;
        jit-tiering-off) DOTNET_TieredCompilation=0 dotnet bench/bin/Release/net10.0/nomlings-bench.dll round 1 ;;
        r2r-build | r2r-build-local) dotnet "$out/$1/nomlings-bench.dll" round 1 ;;
        *) "$out/$1/nomlings-bench" round 1 ;;
    esac | grep -m1 'first round'
}

builds=(jit jit-tiering-off r2r-build r2r-build-local r2r r2r-composite r2r-composite-sc)
for b in "${builds[@]}"; do : >"$out/$b.txt"; done
for ((i = 1; i <= reps; i++)); do
    for b in "${builds[@]}"; do
        run "$b" >>"$out/$b.txt"
    done
done

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
field() { sed -E "s/.*$1.*/\\1/" "$2" | median; }
printf '%-18s %12s %14s %10s %10s\n' build "first round" "from start" "JIT ms" methods
for b in "${builds[@]}"; do
    f=$out/$b.txt
    printf '%-18s %9s ms %11s ms %10s %10s\n' "$b" \
        "$(field 'first round ([0-9]+) ms' "$f")" \
        "$(field '\(([0-9]+) ms from' "$f")" \
        "$(field ', ([0-9]+) ms of it compiling' "$f")" \
        "$(field 'compiling ([0-9]+) methods' "$f")"
done
echo "($reps runs each, taking turns; medians)"
