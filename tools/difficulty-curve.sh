#!/usr/bin/env bash
# The difficulty curve of the catalogue: the built-in player plays every level headless, seed after seed, with a
# steady hand (as CI does) and with rougher ones (--autoplay-rough), and the attempts each level took go into a
# table and a plot.
#   tools/difficulty-curve.sh [SEEDS] [HANDS]
# SEEDS (default 12) runs seeds 1..SEEDS for every rough hand; the steady hand plays seeds 1 and 2, which is all it
# needs, being what the tests play. HANDS (default "0.7 1") are the rough hands. Writes docs/difficulty-table.md
# and docs/difficulty-curve.png; the reports stay in a folder it names.
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=${1:-12}
hands=${2:-0.7 1}

dotnet build src/Inkblade -c Release -nologo -v q >/dev/null
game=src/Inkblade/bin/Release/net10.0/Inkblade.dll
work=$(mktemp -d)
count=$(python3 -c 'import json, re; print(len(json.loads(re.sub(r"^\s*//.*$", "", open("content/Resources/LevelsDataBase.json").read(), flags=re.M))["dataBase"]["Levels"]))')

jobs=()
for s in 1 2; do jobs+=("0 $s"); done
for h in $hands; do for s in $(seq 1 "$seeds"); do jobs+=("$h $s"); done; done

# A run that stops making progress ends at the frame cap; its last level shows as not won.
run() {
  local hand=$1 seed=$2
  timeout 900 dotnet "$game" --headless --autoplay --autoplay-rough "$hand" --seed "$seed" --levels "$count" \
    --frames 150000 --data-dir "$work/data-$hand-$seed" --report "$work/report-$hand-$seed.json" >"$work/log-$hand-$seed.txt" 2>&1 \
    || echo "difficulty-curve: hand $hand seed $seed ended with code $? (see $work/log-$hand-$seed.txt)" >&2
}
export -f run
export game work count
printf '%s\n' "${jobs[@]}" | xargs -P "$(( $(nproc) > 4 ? 4 : $(nproc) ))" -L 1 bash -c 'run $0 $1'

python3 tools/difficulty_curve.py "$work" docs/difficulty-table.md docs/difficulty-curve.png
echo "difficulty-curve: ${#jobs[@]} runs -> docs/difficulty-table.md, docs/difficulty-curve.png (reports in $work)"
