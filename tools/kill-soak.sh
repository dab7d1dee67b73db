#!/usr/bin/env bash
# kill -9 at random moments of headless autoplay runs that share one data folder, and after every kill check
# that nothing on disk is corrupt and no won level was lost: prefs.json (when there) and every line of
# analytics.jsonl parse, no file was set aside as corrupt, and the stored level number is never below the
# number of wins the game has reported (it saves each win before reporting it) nor ever goes back.
#   tools/kill-soak.sh [KILLS=200] [SEED=1]      (builds nothing: run `dotnet build -c Release` first)
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-200}
seed=${2:-1}
bin="$PWD/src/Inkblade/bin/Release/net10.0"
[ -f "$bin/Inkblade.dll" ] || { echo "kill-soak: build Release first ($bin/Inkblade.dll is missing)"; exit 2; }
# A copy of the build, so a rebuild meanwhile does not change the game under the soak.
work=$(mktemp -d)
cp -r "$bin" "$work/bin"
dll="$work/bin/Inkblade.dll"
content="$PWD/content"
data="$work/data"
mkdir -p "$data"
RANDOM=$seed
echo "kill-soak: $kills kills, seed $seed, data folder $data"

lost=0 corrupt=0 previous=0 mid_save=0
for ((i = 1; i <= kills; i++)); do
  # 0.20 .. 3.19 s: from before the main scene is up to a few levels into the run.
  delay=$(printf '%d.%02d' $((RANDOM % 3)) $((RANDOM % 100)))
  delay=$(awk -v d="$delay" 'BEGIN { printf "%.2f", d + 0.2 }')
  dotnet "$dll" --headless --autoplay --seed $((seed * 1000 + i)) --data-dir "$data" --content "$content" >/dev/null 2>&1 &
  pid=$!
  sleep "$delay"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  [ -e "$data/prefs.json.tmp" ] && mid_save=$((mid_save + 1))
  read -r stored reported bad < <(python3 - "$data" <<'PY'
import json, os, sys
d = sys.argv[1]
bad = 0
stored = 0
p = os.path.join(d, "prefs.json")
if os.path.exists(p):
    try:
        doc = json.load(open(p, encoding="utf-8"))
        assert isinstance(doc, dict) and all(isinstance(doc.get(k, {}), dict) for k in ("int", "float", "string"))
        stored = int(doc.get("int", {}).get("level_number_statistics", 0))
    except Exception:
        bad += 1
reported = 0
a = os.path.join(d, "analytics.jsonl")
if os.path.exists(a):
    for line in open(a, encoding="utf-8"):
        try:
            if json.loads(line)["event"] == "level_completed":
                reported += 1
        except Exception:
            bad += 1
bad += sum(1 for f in os.listdir(d) if ".corrupt-" in f or ".unreadable-" in f)
print(stored, reported, bad)
PY
)
  if [ "$bad" -ne 0 ]; then corrupt=$((corrupt + 1)); echo "kill $i after ${delay}s: $bad corrupt file(s)"; fi
  if [ "$stored" -lt "$reported" ]; then lost=$((lost + reported - stored)); echo "kill $i after ${delay}s: stored level $stored, but $reported wins reported"; fi
  if [ "$stored" -lt "$previous" ]; then lost=$((lost + previous - stored)); echo "kill $i after ${delay}s: stored level went back from $previous to $stored"; fi
  previous=$stored
  if ((i % 20 == 0)); then echo "kill-soak: $i kills, stored level $stored, $reported wins reported"; fi
done
echo "kill-soak: $kills kills: stored level $previous, wins reported $reported, kills after which a prefs.json.tmp lay beside the store (a save cut short, the store itself intact) $mid_save, corrupt $corrupt, won levels lost $lost"
rm -rf "$work"
[ "$corrupt" -eq 0 ] && [ "$lost" -eq 0 ]
