#!/usr/bin/env bash
# The whole-process figures of the window and the tools, beside the bare window-library programs of this folder,
# from published builds (the player's JIT build, and with clang the Native AOT one) made into a temporary folder:
#   start-up [ROUNDS]   the first frame saved as a PNG and exit, the game against the bare program, rounds alternated
#   idle [SECONDS]      CPU of the menu at rest against the bare idle loop; then minimised, and shown again
#   verify              verify's wall time on 1 to all threads, best of three
#   solve LEVEL [T...]  solve's wall and CPU time on each thread count given (all of 1 to all threads by default)
# Under a virtual display where there is none: xvfb-run -a -s "-screen 0 1920x1080x24" bench/Shatterball.WindowFloor/measure.sh start-up
# Run it with nice on a shared machine, and read the load it prints: other work there shows in every figure.
set -euo pipefail
cd "$(dirname "$0")/../.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
builds=(jit)
command -v clang >/dev/null 2>&1 && builds+=(aot)

publish() { # PROJECT jit|aot: the bare programs' JIT build packed as the game's is, a single precompiled file
  local kind=(-p:PublishAot=true)
  [ "$2" = jit ] && kind=(-p:PublishAot=false --self-contained -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:PublishReadyToRun=true)
  dotnet publish "$1" -c Release -r linux-x64 "${kind[@]}" -o "$work/$(basename "$1")-$2" --nologo -v quiet > "$work/publish.log" 2>&1 ||
    { cat "$work/publish.log"; exit 1; }
}
for build in "${builds[@]}"; do publish src/Shatterball "$build"; done
game() { "$work/Shatterball-$1/Shatterball" "${@:2}"; }
load() { cut -d' ' -f1 /proc/loadavg; }
seconds() { local start=$EPOCHREALTIME; "$@" > /dev/null 2>&1; echo "$EPOCHREALTIME - $start" | bc; }
median() { sort -n | awk '{v[NR]=$1} END {printf "median %.3f s, least %.3f s (%d runs)", v[int((NR+1)/2)], v[1], NR}'; }

case "${1:-}" in
  start-up)
    for build in "${builds[@]}"; do publish bench/Shatterball.WindowFloor "$build"; done
    for round in $(seq "${2:-10}"); do
      for build in "${builds[@]}"; do
        echo "bare-$build $(seconds "$work/Shatterball.WindowFloor-$build/Shatterball.WindowFloor" first-frame "$work/bare.png")"
        echo "game-$build $(seconds game "$build" --data-dir "$work/data" --screenshot "$work/game.png" --frames 1)"
      done
    done > "$work/times"
    for program in $(cut -d' ' -f1 "$work/times" | sort -u); do
      echo "$program: $(grep "^$program " "$work/times" | cut -d' ' -f2 | median)"
    done
    echo "load $(load)"
    ;;
  idle)
    publish bench/Shatterball.WindowFloor jit
    span=${2:-10}
    # A window manager minimises a window by marking it iconic and unmapping it; a bare X server has none to ask.
    cc -O2 -o "$work/iconify" -x c - -lX11 <<'EOF'
#include <X11/Xlib.h>
#include <stdlib.h>
#include <string.h>
int main(int argc, char **argv) {
    Display *d = XOpenDisplay(NULL);
    if (!d || argc < 2) return 1;
    Window w = strtoul(argv[1], NULL, 0);
    int restore = argc > 2 && strcmp(argv[2], "restore") == 0;
    Atom state = XInternAtom(d, "WM_STATE", False);
    long data[2] = { restore ? 1 : 3, None };
    XChangeProperty(d, w, state, state, 32, PropModeReplace, (unsigned char *)data, 2);
    if (restore) XMapWindow(d, w); else XUnmapWindow(d, w);
    XCloseDisplay(d);
    return 0;
}
EOF
    cores() { # PID: the cores it kept busy over the span, after the menu's opening has played
      local ticks="awk '{print \$14 + \$15}' /proc/$1/stat" before
      before=$(eval "$ticks"); sleep "$span"
      echo "scale=3; ($(eval "$ticks") - $before) / $(getconf CLK_TCK) / $span" | bc
    }
    "$work/Shatterball.WindowFloor-jit/Shatterball.WindowFloor" idle > /dev/null 2>&1 & bare=$!
    sleep 5; echo "bare idle loop: $(cores $bare) cores"; kill $bare
    for build in "${builds[@]}"; do
      # Started directly, not through the function, so that the process measured is the game's own.
      "$work/Shatterball-$build/Shatterball" --data-dir "$work/data-$build" > /dev/null 2>&1 & shown=$!
      sleep 15; echo "game $build, menu at rest: $(cores $shown) cores"
      window=$(xdotool search --pid $shown | head -1)
      "$work/iconify" "$window"; sleep 2; echo "game $build, minimised: $(cores $shown) cores"
      "$work/iconify" "$window" restore; sleep 5; echo "game $build, shown again: $(cores $shown) cores"
      kill $shown
    done
    echo "load $(load)"
    ;;
  verify)
    for build in "${builds[@]}"; do
      for threads in $(seq "$(nproc)"); do
        best=$(for run in 1 2 3; do seconds game "$build" verify --threads "$threads"; done | sort -n | head -1)
        echo "verify $build, $threads threads: $best s (load $(load))"
      done
    done
    ;;
  solve)
    level=${2:?solve needs a level}
    threads=("${@:3}")
    [ ${#threads[@]} -gt 0 ] || threads=($(seq "$(nproc)"))
    for build in "${builds[@]}"; do
      for count in "${threads[@]}"; do
        rm -rf "$work/content"; cp -r "$work/Shatterball-$build/content" "$work/content"
        # time runs a program, not a shell function: the build's own file.
        /usr/bin/time -o "$work/time" -f "%e s wall, %U s CPU" "$work/Shatterball-$build/Shatterball" solve --level "$level" --threads "$count" --content "$work/content" > /dev/null 2>&1
        echo "solve $build level $level, $count threads: $(cat "$work/time") (load $(load))"
      done
    done
    ;;
  *)
    sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'
    exit 2
    ;;
esac
