#!/usr/bin/env bash
# The long reliability run: the app plays LEVELS levels headless with the scripted player, then the in-process
# soak replays as many with failing ad loads and samples the managed heap every 100 levels.
# Usage: tools/soak.sh [LEVELS]   (default 2000; takes minutes)
set -euo pipefail
cd "$(dirname "$0")/.."
levels="${1:-2000}"
data="$(mktemp -d -t tarvex-soak-XXXXXX)"
trap 'rm -rf "$data"' EXIT

echo "== app: $levels levels, headless, autoplay"
start=$(date +%s)
# Frames given outright: without them the app stops a scripted run after one hour of game time in all.
dotnet run -c Release --project src/Tarvex.App -- --headless --autoplay --levels "$levels" --frames $(( levels * 216000 )) \
    --data-dir "$data" > "$data/levels.txt"
played=$(wc -l < "$data/levels.txt")
echo "$played levels in $(( $(date +%s) - start )) s; $(grep -c ' win ' "$data/levels.txt" || true) won"
if grep -q '\[Error\]' "$data/tarvex.log"; then
    grep '\[Error\]' "$data/tarvex.log" | head -20
    exit 1
fi
[ "$played" -eq "$levels" ] || { echo "only $played of $levels levels finished"; exit 1; }

echo "== in-process soak with failing ad loads"
TARVEX_SOAK=1 TARVEX_SOAK_LEVELS="$levels" dotnet test tests/Tarvex.Game.Tests -c Release \
    --filter "FullyQualifiedName~Tarvex.Game.Tests.Reliability.SoakTests" --logger "console;verbosity=detailed"
