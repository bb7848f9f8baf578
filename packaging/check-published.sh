#!/usr/bin/env bash
# Publishes the linux-x64 game and plays the published binary from another folder, as a player's
# copy would run: --version, validate-content, three autoplayed rounds, a small balance run with its
# charts; then a copy without its
# content folder and one with a damaged file must each name the problem on stderr and exit 1.
# Usage: packaging/check-published.sh [publish folder]   (default artifacts/publish/linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-artifacts/publish/linux-x64}")

start=$(date +%s)
rm -rf "$out"
dotnet publish app/Nomlings.App.csproj -c Release -r linux-x64 -o "$out" --nologo -v quiet
# Told from the binary, not from what an earlier build left in obj/: a single-file bundle carries
# its host's extraction setting, an ahead-of-time binary has no host.
kind="Native AOT"
grep -q -a DOTNET_BUNDLE_EXTRACT_BASE_DIR "$out/nomlings" && kind="trimmed single-file"
echo "published ($kind) in $(( $(date +%s) - start )) s: $(du -sb "$out" | cut -f1) bytes, $(find "$out" -type f | wc -l) files"

exe="$out/nomlings"
elsewhere=$(mktemp -d)
trap 'rm -rf "$elsewhere"' EXIT
cd "$elsewhere"
export XDG_STATE_HOME="$elsewhere/state" XDG_CONFIG_HOME="$elsewhere/config" XDG_DATA_HOME="$elsewhere/data"

fail() { echo "check-published: $*" >&2; exit 1; }

version=$("$exe" --version)
echo "--version: $version"
[ -n "$version" ] || fail "--version printed nothing"
"$exe" validate-content
"$exe" autoplay --rounds 3
# The charts library (SkiaSharp through ScottPlot) must survive trimming too.
"$exe" balance --levels 1 --seeds 1 --out "$elsewhere/balance" > "$elsewhere/balance.log" 2>&1 || fail "balance failed: $(tail -n 5 "$elsewhere/balance.log")"
[ -s "$elsewhere/balance/balance-winrate.png" ] || fail "balance drew no chart"
tail -n 1 "$elsewhere/balance.log"
"$exe" autoplay --rounds 2 --record "$elsewhere/session.nomreplay" > /dev/null || fail "autoplay --record failed"
"$exe" replay "$elsewhere/session.nomreplay" --verify | tail -n 1 || fail "the recorded session did not verify"

# The log file, when this build writes one, starts with the version and holds the content errors.
# Each bad run gets a state folder of its own: log names carry the second and the process id, so
# two runs within one second would not sort in the order they ran.
run_log() { [ -d "$1/nomlings/logs" ] && find "$1/nomlings/logs" -type f | head -n 1 || true; }

expect_bad_content() { # name expected-text
  local name=$1 expected=$2 code=0
  local state="$elsewhere/$name-state"
  XDG_STATE_HOME="$state" "$elsewhere/$name/nomlings" --headless --frames 5 > "$elsewhere/$name.out" 2> "$elsewhere/$name.err" || code=$?
  [ "$code" -eq 1 ] || fail "$name: exit code $code, not 1"
  grep -q "$expected" "$elsewhere/$name.err" || fail "$name: stderr does not name '$expected': $(cat "$elsewhere/$name.err")"
  if grep -q "   at " "$elsewhere/$name.err" "$elsewhere/$name.out"; then fail "$name: a stack trace was printed"; fi
  echo "$name: exit 1, $(head -n 1 "$elsewhere/$name.err")"
  local log
  log=$(run_log "$state")
  if [ -n "$log" ]; then
    grep -q "$expected" "$log" || fail "$name: the log file $log does not name '$expected'"
    head -n 1 "$log" | grep -q "$version" || fail "$name: the log's first line has no version: $(head -n 1 "$log")"
    echo "$name: the log file names it too"
  fi
}

cp -r "$out" "$elsewhere/no-content"
rm -rf "$elsewhere/no-content/content"
expect_bad_content no-content "content folder is missing"

cp -r "$out" "$elsewhere/damaged"
core="$elsewhere/damaged/content/configs/core.json"
head -c "$(( $(wc -c < "$core") / 2 ))" "$core" > "$core.cut" && mv "$core.cut" "$core"
expect_bad_content damaged "configs/core.json"

echo "check-published: ok"
