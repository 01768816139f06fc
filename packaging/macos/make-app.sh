#!/bin/sh
# The macOS download: Shatterball.app made from a publish folder, with the executable in Contents/MacOS, and the
# content and icon in Contents/Resources, where the game looks for its content when it runs inside a bundle.
# Usage: packaging/macos/make-app.sh PUBLISH_DIR OUTPUT_DIR
set -eu
if [ $# -ne 2 ] || [ ! -x "$1/Shatterball" ] || [ ! -d "$1/content" ]; then
  echo "usage: $0 PUBLISH_DIR OUTPUT_DIR (PUBLISH_DIR from dotnet publish src/Shatterball -c Release -r osx-arm64 or osx-x64 -o PUBLISH_DIR)" >&2
  exit 2
fi
packaging=$(cd "$(dirname "$0")/.." && pwd)
app="$2/Shatterball.app"
rm -rf "$app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
cp "$packaging/macos/Info.plist" "$app/Contents/Info.plist"
printf 'APPL????' > "$app/Contents/PkgInfo"
cp "$1/Shatterball" "$app/Contents/MacOS/Shatterball"
chmod +x "$app/Contents/MacOS/Shatterball"
cp -R "$1/content" "$app/Contents/Resources/content"
cp "$packaging/icon/Shatterball.icns" "$app/Contents/Resources/Shatterball.icns"
echo "$app"
