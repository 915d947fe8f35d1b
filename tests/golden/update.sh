#!/usr/bin/env bash
# Makes the golden images anew from the program as it is now, on purpose: after a change to what a screen shows.
# Look at every image it writes before committing them. Each is the run's screenshot, pixel for pixel, stored as
# small as PNG allows (optipng when it is installed).
#   bash tests/golden/update.sh
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"

dotnet build "$root/src/Orekeep.Desktop" -c Release -nologo -v q >/dev/null
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
bash "$here/render.sh" "$tmp"

rm -f "$here"/*.png
for shot in "$tmp"/*.png; do
  name=$(basename "$shot" .png)
  if command -v optipng >/dev/null 2>&1; then
    optipng -quiet -o2 -out "$here/$name.png" "$shot"
  else
    convert "$shot" -alpha off -define png:compression-level=9 "$here/$name.png"
  fi
  same=$(compare -metric AE "$shot" "$here/$name.png" null: 2>&1 || true)
  [ "$same" = 0 ] || { echo "$name: the stored image differs from the screenshot ($same pixels)" >&2; exit 1; }
  echo "$name.png: $(stat -c %s "$here/$name.png") bytes"
done
echo "now look at each of tests/golden/*.png before committing them"
