#!/usr/bin/env bash
# A contact sheet of the catalogue: every level as the player first sees it, one tile each, in catalogue order.
#   tools/contact-sheet.sh [OUT.png] [FRAME] [SHOTS_DIR]
# OUT defaults to docs/levels-contact-sheet.png; FRAME (default 150) is the window frame shot, just after the
# level has come in and the camera has settled; SHOTS_DIR, when given, keeps each level's full-size shot. Every
# level is shot as a new player sees it, so each shows the hint of the first idea it lists. Builds Release, runs
# each level in a real window under its own virtual X server (Xvfb; installed with apt-get when missing) and lays
# the shots out with tools/contact_sheet.py.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/levels-contact-sheet.png}
frame=${2:-150}
keep=${3:-}
case "$out" in /*) ;; *) out="$PWD/$out" ;; esac

command -v Xvfb >/dev/null 2>&1 || (apt-get update -qq && apt-get install -y -qq xvfb x11-utils) >/dev/null
dotnet build src/Inkblade -c Release -nologo -v q >/dev/null
game=src/Inkblade/bin/Release/net10.0/Inkblade.dll

work=$(mktemp -d)
xvfb_pid=
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

# A display of our own: a number already taken makes Xvfb exit at once, so try another.
for _ in 1 2 3 4 5 6 7 8; do
  display=":$(( (RANDOM % 300) + 600 ))"
  [ -e "/tmp/.X11-unix/X${display#:}" ] && continue
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  sleep 1
  if kill -0 "$xvfb_pid" 2>/dev/null && DISPLAY=$display xdpyinfo >/dev/null 2>&1; then break; fi
  xvfb_pid=
done
[ -n "$xvfb_pid" ] || { echo "contact-sheet: could not start Xvfb" >&2; exit 1; }

# Catalogue order and the names the player sees, from the shipped database and its descriptions.
mapfile -t names < <(python3 - <<'EOF'
import json, re

def load(path):
    return json.loads(re.sub(r"^\s*//.*$", "", open(path).read(), flags=re.M))

for entry in load("content/Resources/LevelsDataBase.json")["dataBase"]["Levels"]:
    print(load("content/" + entry + ".json").get("levelName") or entry.rsplit("/", 1)[-1])
EOF
)

tiles=()
for i in "${!names[@]}"; do
  n=$((i + 1))
  shot="$work/level-$n.png"
  DISPLAY=$display timeout 120 dotnet "$game" --level "$n" --frames "$frame" --window 270x480 --seed 1 \
    --data-dir "$work/data-$n" --screenshot "$shot" >"$work/level-$n.log" 2>&1 \
    || { echo "contact-sheet: level $n (${names[$i]}) did not run; see its log:" >&2; tail -5 "$work/level-$n.log" >&2; exit 1; }
  tiles+=("$n ${names[$i]}=$shot")
done

if [ -n "$keep" ]; then mkdir -p "$keep" && cp "$work"/level-*.png "$keep"/; fi
mkdir -p "$(dirname "$out")"
python3 tools/contact_sheet.py "$out" 8 "${tiles[@]}"
echo "contact-sheet: ${#tiles[@]} levels -> $out"
