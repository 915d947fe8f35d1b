#!/usr/bin/env bash
# Makes the downloads of a release in OUT (default dist/release), each a self-contained build that needs no .NET:
#   orekeep-VERSION-linux-x64.tar.gz   the folder orekeep/ (the program, its desktop entry and icon)
#   orekeep-VERSION-win-x64.zip        the folder orekeep/ (orekeep.exe, with the game's icon and version)
#   Orekeep-VERSION-macos-arm64.zip    Orekeep.app for Apple silicon
#   Orekeep-VERSION-macos-x64.zip      Orekeep.app for Intel Macs
#   SHA256SUMS                         the four files' checksums, for sha256sum -c
# VERSION is the program's own (<Version> in src/Orekeep.Desktop/Orekeep.Desktop.csproj).
# Usage: bash packaging/release.sh [OUT]
set -euo pipefail
# A relative OUT lies in the folder the command is given in; the default lies in the checkout.
out=""
if [ -n "${1:-}" ]; then
  mkdir -p -- "$1"
  out="$(cd -- "$1" && pwd)"
fi
cd "$(dirname "$0")/.."

project=src/Orekeep.Desktop/Orekeep.Desktop.csproj
for tool in dotnet tar zip sha256sum; do
  command -v "$tool" >/dev/null 2>&1 || { echo "release.sh: $tool is not installed" >&2; exit 1; }
done
version="$(dotnet msbuild "$project" -getProperty:Version)"
[[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "release.sh: no version in $project (got '$version')" >&2; exit 1; }

out="${out:-$PWD/dist/release}"
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

linux="orekeep-$version-linux-x64.tar.gz"
windows="orekeep-$version-win-x64.zip"
mac_arm="Orekeep-$version-macos-arm64.zip"
mac_intel="Orekeep-$version-macos-x64.zip"
rm -f "$out/$linux" "$out/$windows" "$out/$mac_arm" "$out/$mac_intel" "$out/SHA256SUMS"

publish() { # RID DIR
  echo "release.sh: building $1"
  if ! dotnet publish "$project" -c Release -r "$1" --self-contained -o "$2" >"$work/publish-$1.log" 2>&1; then
    tail -n 30 "$work/publish-$1.log" >&2
    echo "release.sh: the $1 build failed" >&2
    exit 1
  fi
}

# Linux: the folder as a Linux player unpacks it.
publish linux-x64 "$work/linux/orekeep"
tar -C "$work/linux" -czf "$out/$linux" --owner=0 --group=0 orekeep

# Windows: the same folder with orekeep.exe.
publish win-x64 "$work/windows/orekeep"
(cd "$work/windows" && zip -qr -X "$out/$windows" orekeep)

# macOS: a bundle whose program is Contents/MacOS/orekeep with everything it loads beside it, its icon in
# Contents/Resources. zip keeps the Unix mode of each file, so the program stays executable once unzipped.
bundle() { # RID ZIP
  local app="$work/$1/Orekeep.app"
  publish "$1" "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  mv "$app/Contents/MacOS/orekeep.icns" "$app/Contents/Resources/orekeep.icns"
  sed "s/@VERSION@/$version/g" packaging/Info.plist >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  chmod 755 "$app/Contents/MacOS/orekeep"
  (cd "$work/$1" && zip -qr -X -y "$out/$2" Orekeep.app)
}
bundle osx-arm64 "$mac_arm"
bundle osx-x64 "$mac_intel"

(cd "$out" && sha256sum "$linux" "$windows" "$mac_arm" "$mac_intel" >SHA256SUMS)
echo "release.sh: orekeep $version in $out:"
(cd "$out" && ls -l "$linux" "$windows" "$mac_arm" "$mac_intel" SHA256SUMS)
