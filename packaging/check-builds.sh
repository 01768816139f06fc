#!/usr/bin/env bash
# Publishes the player's builds the way the README tells a developer to and checks what a player gets: the Linux
# build started from another folder through a link draws its first screen and wins every level by its recorded
# solution (trimming and ahead-of-time compilation change nothing), the Windows executable is a windowed
# program, and the macOS bundle holds its Info.plist and executable. One line a check, "ok" or "FAILED"; the exit
# code is the number of failed checks.
set -uo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failed=0

report() {
  if [ "$2" -eq 0 ]; then echo "build check ok: $1"; else echo "build check FAILED: $1"; failed=$((failed + 1)); fi
}

publish() {
  dotnet publish src/Shatterball -c Release -r "$1" -o "$work/$1" --nologo -v quiet > "$work/$1.log" 2>&1 || { cat "$work/$1.log"; return 1; }
}

if publish linux-x64; then
  mkdir -p "$work/elsewhere"
  ln -s "$work/linux-x64/Shatterball" "$work/elsewhere/shatterball"
  run=("$work/elsewhere/shatterball" --data-dir "$work/data" --screenshot "$work/first-screen.png" --frames 30)
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"); fi
  if [ -n "${DISPLAY:-}" ] || command -v xvfb-run >/dev/null 2>&1; then
    (cd "$work/elsewhere" && "${run[@]}" > "$work/run.log" 2>&1) && [ -s "$work/first-screen.png" ]
    status=$?
    [ $status -eq 0 ] || cat "$work/run.log"
    report "linux-x64 build started through a link from another folder draws its first screen" $status
  else
    echo "build check skipped: no display and no xvfb-run to start the linux-x64 build in"
  fi
  (cd "$work/elsewhere" && ./shatterball verify > "$work/verify.log" 2>&1)
  status=$?
  [ $status -eq 0 ] || cat "$work/verify.log"
  report "linux-x64 build wins every level by its solution, as the development build does" $status
  [ -f "$work/linux-x64/Shatterball.desktop" ] && [ -f "$work/linux-x64/Shatterball.png" ] && [ -d "$work/linux-x64/content" ]
  report "linux-x64 build holds its desktop entry, icon and content" $?
else
  report "linux-x64 build publishes" 1
fi

if publish win-x64; then
  exe="$work/win-x64/Shatterball.exe"
  header=$(od -An -tu4 -j60 -N4 "$exe" | tr -d ' ')
  # The optional header follows the 4-byte signature and the 20-byte file header; its subsystem field is at 68: 2 is a windowed program, 3 a console one.
  subsystem=$(od -An -tu2 -j$((header + 4 + 20 + 68)) -N2 "$exe" | tr -d ' ')
  [ "$subsystem" = 2 ]
  report "win-x64 executable is a windowed program (PE subsystem $subsystem)" $?
else
  report "win-x64 build publishes" 1
fi

if publish osx-arm64 && packaging/macos/make-app.sh "$work/osx-arm64" "$work" > /dev/null; then
  app="$work/Shatterball.app/Contents"
  [ -f "$app/Info.plist" ] && grep -q '<string>Shatterball</string>' "$app/Info.plist" && [ -x "$app/MacOS/Shatterball" ] &&
    [ -f "$app/Resources/Shatterball.icns" ] && [ -f "$app/Resources/content/build.json" ]
  report "osx-arm64 bundle holds its Info.plist, executable, icon and content" $?
else
  report "osx-arm64 bundle is made" 1
fi

exit $failed
