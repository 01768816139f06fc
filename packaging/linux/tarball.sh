#!/bin/sh
# The Linux download: the published folder as Shatterball/ in a gzipped tarball.
# Usage: packaging/linux/tarball.sh PUBLISH_DIR OUTPUT.tar.gz
set -eu
if [ $# -ne 2 ] || [ ! -x "$1/Shatterball" ]; then
  echo "usage: $0 PUBLISH_DIR OUTPUT.tar.gz (PUBLISH_DIR from dotnet publish src/Shatterball -c Release -r linux-x64 -o PUBLISH_DIR)" >&2
  exit 2
fi
publish=$(cd "$1" && pwd)
output=$(cd "$(dirname "$2")" && pwd)/$(basename "$2")
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
cp -a "$publish" "$stage/Shatterball"
tar -C "$stage" --owner=0 --group=0 -czf "$output" Shatterball
echo "$output"
