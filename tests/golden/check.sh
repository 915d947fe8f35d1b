#!/usr/bin/env bash
# Renders the golden screens afresh and compares each with its golden image in this folder. A pixel differs when one
# of its channels is more than FUZZ % of the range away from the golden's (ImageMagick's compare, -metric AE); a
# screen fails when more than CAP pixels differ, when its size is not the golden's, or when it has no golden. A
# failure's screenshot and difference image (the golden, faded, with the differing pixels in red) are kept in
# dist/golden-failures/. First it makes sure the comparison itself still tells a moved widget, a recoloured one and
# a wrong size from a match. Prints "ok WHAT: ..." or "FAIL WHAT: ..." for each; exits 1 when any failed.
#   bash tests/golden/check.sh [--no-build]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
fuzz=5
cap=150
failures="$root/dist/golden-failures"

if [ "${1:-}" != "--no-build" ]; then
  dotnet build "$root/src/Orekeep.Desktop" -c Release -nologo -v q >/dev/null || {
    echo "FAIL build: dotnet build src/Orekeep.Desktop -c Release failed"
    exit 1
  }
fi
command -v compare >/dev/null 2>&1 || { echo "FAIL compare: ImageMagick's compare is not installed (apt-get install imagemagick)"; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# judge GOLDEN SHOT DIFF: prints the verdict's words and returns 0 when SHOT matches GOLDEN; writes DIFF when it can.
judge() {
  local want got count
  want=$(identify -format '%wx%h' "$1") got=$(identify -format '%wx%h' "$2")
  if [ "$want" != "$got" ]; then
    echo "the screenshot is $got, the golden $want"
    return 1
  fi
  # compare exits 1 when any pixel differs: the count decides here.
  count=$(compare -metric AE -fuzz "$fuzz%" "$1" "$2" "$3" 2>&1 || true)
  if ! [[ "$count" =~ ^[0-9]+$ ]]; then
    echo "compare: $count"
    return 1
  fi
  if [ "$count" -le "$cap" ]; then
    echo "$count pixels differ (at most $cap)"
  else
    echo "$count pixels differ by more than $fuzz % (at most $cap may)"
    return 1
  fi
}

# The comparison on pictures made from a golden: the won panel's button (260x72 at 510,458) moved two pixels
# right, the same place a little less blue, and the picture a row short must each fail; the golden itself passes.
failed=0
probe="$here/won.png"
if [ -f "$probe" ]; then
  convert "$probe" \( +clone -crop 260x72+510+458 +repage \) -geometry +512+458 -composite "$tmp/moved.png"
  convert "$probe" -region 260x72+510+458 -channel B -evaluate subtract 10% +channel "$tmp/recoloured.png"
  convert "$probe" -crop 1280x719+0+0 +repage "$tmp/short.png"
  for case in "itself:0" "moved:1" "recoloured:1" "short:1"; do
    what=${case%:*} expect=${case#*:}
    shot="$tmp/$what.png"
    [ "$what" != itself ] || shot="$probe"
    rc=0
    verdict=$(judge "$probe" "$shot" null:) || rc=1
    if [ "$rc" = "$expect" ]; then
      echo "ok comparison: the won golden against $what: $verdict"
    else
      echo "FAIL comparison: the won golden against $what should $([ "$expect" = 0 ] && echo pass || echo fail): $verdict"
      failed=1
    fi
  done
fi

rm -rf "$failures"
bash "$here/render.sh" "$tmp/shots" || true

keep() { # NAME: keeps the screenshot (and the difference image, when there is one) of a failed screen
  mkdir -p "$failures"
  [ ! -f "$tmp/shots/$1.png" ] || cp "$tmp/shots/$1.png" "$failures/$1.actual.png"
  [ ! -f "$tmp/$1.diff.png" ] || cp "$tmp/$1.diff.png" "$failures/$1.diff.png"
}

names=$( { ls "$tmp/shots"/*.png "$here"/*.png 2>/dev/null || true; } | xargs -rn1 basename | sed 's/\.png$//' | sort -u)
for name in $names; do
  golden="$here/$name.png" shot="$tmp/shots/$name.png"
  if [ ! -f "$golden" ]; then
    echo "FAIL $name: no golden image (bash tests/golden/update.sh makes it)"
    keep "$name"; failed=1
  elif [ ! -f "$shot" ]; then
    echo "FAIL $name: not rendered (tests/golden/render.sh has no such screen, or its run failed)"
    failed=1
  elif verdict=$(judge "$golden" "$shot" "$tmp/$name.diff.png"); then
    echo "ok $name: $verdict"
  else
    keep "$name"
    echo "FAIL $name: $verdict; see $failures/$name.diff.png (red: where) beside $name.actual.png"
    failed=1
  fi
done
exit "$failed"
