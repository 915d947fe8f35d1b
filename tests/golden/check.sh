#!/usr/bin/env bash
# Renders the golden screens afresh and compares each with its golden image in this folder. A pixel differs when one
# of its channels is more than FUZZ % of the range away from the golden's (ImageMagick's compare, -metric AE); a
# screen fails when more than CAP pixels differ, when its size is not the golden's, or when it has no golden. A
# failure's screenshot and difference image (the golden, faded, with the differing pixels in red) are kept in
# dist/golden-failures/. Prints "ok NAME: ..." or "FAIL NAME: ..." for each screen; exits 1 when any failed.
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
rm -rf "$failures"
bash "$here/render.sh" "$tmp/shots" || true

keep() { # NAME: keeps the screenshot (and the difference image, when there is one) of a failed screen
  mkdir -p "$failures"
  [ ! -f "$tmp/shots/$1.png" ] || cp "$tmp/shots/$1.png" "$failures/$1.actual.png"
  [ ! -f "$tmp/$1.diff.png" ] || cp "$tmp/$1.diff.png" "$failures/$1.diff.png"
}

failed=0
names=$( { ls "$tmp/shots"/*.png "$here"/*.png 2>/dev/null || true; } | xargs -rn1 basename | sed 's/\.png$//' | sort -u)
for name in $names; do
  golden="$here/$name.png" shot="$tmp/shots/$name.png"
  if [ ! -f "$golden" ]; then
    echo "FAIL $name: no golden image (bash tests/golden/update.sh makes it)"
    keep "$name"; failed=1; continue
  fi
  if [ ! -f "$shot" ]; then
    echo "FAIL $name: not rendered (tests/golden/render.sh has no such screen, or its run failed)"
    failed=1; continue
  fi
  want=$(identify -format '%wx%h' "$golden") got=$(identify -format '%wx%h' "$shot")
  if [ "$want" != "$got" ]; then
    echo "FAIL $name: the screenshot is $got, the golden $want"
    keep "$name"; failed=1; continue
  fi
  # compare exits 1 when any pixel differs: the count decides here.
  count=$(compare -metric AE -fuzz "$fuzz%" "$golden" "$shot" "$tmp/$name.diff.png" 2>&1 || true)
  if ! [[ "$count" =~ ^[0-9]+$ ]]; then
    echo "FAIL $name: compare: $count"
    keep "$name"; failed=1
  elif [ "$count" -le "$cap" ]; then
    echo "ok $name: $count pixels differ (at most $cap)"
  else
    keep "$name"
    echo "FAIL $name: $count pixels differ by more than $fuzz % (at most $cap may); see $failures/$name.diff.png (red: where) beside $name.actual.png"
    failed=1
  fi
done
exit "$failed"
