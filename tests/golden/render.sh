#!/usr/bin/env bash
# Renders the golden screens into OUT_DIR (NAME.png, NAME.log and NAME.data, the run's data folder): each a run of
# fixed length at seed 1 in a 1280x720 window, stepped exactly 1/60 s a frame, so it draws the same picture every
# time. Starts its own Xvfb when no display is given. Used by update.sh and check.sh; prints one line per screen
# that failed to render and exits 1 when any did.
#   bash tests/golden/render.sh OUT_DIR [APP]     (APP: the built program, by default the Release build)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out=${1:?usage: render.sh OUT_DIR [APP]}
app=${2:-$root/src/Orekeep.Desktop/bin/Release/net10.0/orekeep}
mkdir -p "$out"
out="$(cd "$out" && pwd)"

if [ -z "${GOLDEN_XVFB:-}" ]; then
  # One X server for all the screens, at the size and depth the goldens were made at (-a: a free display). The
  # renders' own exit code comes back in a file: xvfb-run answers 5 for itself when it cannot remove its folder.
  rm -f "$out/rendered"
  GOLDEN_XVFB=1 xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$out" "$app" || true
  rc=$(cat "$out/rendered" 2>/dev/null || echo 1)
  rm -f "$out/rendered"
  exit "$rc"
fi

# NAME | prefs.json the run starts from (empty: a first launch) | the run's flags (run in this folder, so a file
# named in them is one of its own) | settings.json the run starts from (left out: none, and the title menu's first
# start asks for the difficulty).
screens=(
  'title|{"lvl": 6, "tut": 1, "best": 6}|--menu --frames 30|{"difficulty": "normal"}'
  'difficulty-choice||--menu --frames 30'
  'tutorial-tip||--scene tut --frames 200'
  'battle|{"lvl": 8, "tut": 1, "best": 8}|--warm-up 1440 --frames 60'
  'won|{"lvl": 1, "tut": 1, "best": 1}|--autoplay --warm-up 36000 --until-end'
  'lost|{"lvl": 8, "tut": 1, "best": 8}|--warm-up 36000 --until-end'
  'pause-over-death|{"lvl": 8, "tut": 1, "best": 8}|--warm-up 1900 --frames 40 --pad-script pause-over-death.pad'
)

failed=0
for screen in "${screens[@]}"; do
  IFS='|' read -r name prefs flags settings <<<"$screen"
  data="$out/$name.data"
  rm -rf "$data" "$out/$name.png"
  mkdir -p "$data"
  [ -z "$prefs" ] || printf '%s\n' "$prefs" >"$data/prefs.json"
  [ -z "$settings" ] || printf '%s\n' "$settings" >"$data/settings.json"
  # shellcheck disable=SC2086 # the flags are words
  if ! (cd "$here" && timeout 300 "$app" --data-dir "$data" --no-sound --seed 1 --resolution 1280x720 $flags \
          --screenshot "$out/$name.png") >"$out/$name.log" 2>&1; then
    echo "$name: the run failed ($out/$name.log):"
    tail -n 5 "$out/$name.log"
    failed=1
  fi
done
echo "$failed" >"$out/rendered"
exit "$failed"
