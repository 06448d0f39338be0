#!/usr/bin/env bash
# CI: the Windows build, run under Wine on a virtual display. Publishes win-x64, starts it in a fresh Wine prefix and
# checks that the menu draws, that keys reach it, that a saved run continues from %APPDATA%\Broadside, and that the
# log names nothing of Linux. Needs wine64, Xvfb, xdotool and ImageMagick; every failure stops it with a message.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 ALSOFT_DRIVERS=null
# Wine 8 and .NET's write-xor-execute memory do not get along (an internal CLR error at start); Windows needs none of it.
export DOTNET_EnableWriteXorExecute=0
export WINEDEBUG=-all
# No Gecko installer dialog in a fresh prefix, and no debugger waiting on a crash. (mscoree stays: Wine loads the
# runtime's ready-to-run assemblies through it.)
export WINEDLLOVERRIDES="mshtml=d;winedbg.exe=d"

work=$(mktemp -d "${TMPDIR:-/tmp}/broadside-windows.XXXXXX")
export WINEPREFIX="$work/prefix"
xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  wineserver -k 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  [ -n "${BROADSIDE_SMOKE_KEEP:-}" ] && echo "windows-smoke: kept $work" || rm -rf "$work"
}
trap cleanup EXIT

start=$SECONDS
mark=$SECONDS
fail() { echo "windows-smoke: FAILED: $*" >&2; exit 1; }
took() { echo "windows-smoke: $1 ($((SECONDS - mark)) s)"; mark=$SECONDS; }

# Waits up to $3 seconds for a line matching $2 in file $1.
wait_for() {
  local file=$1 pattern=$2 limit=$3 t=0
  until grep -q -- "$pattern" "$file" 2>/dev/null; do
    [ "$t" -ge $((limit * 5)) ] && return 1
    sleep 0.2
    t=$((t + 1))
  done
}

dist="$work/dist"
dotnet publish src/Broadside.Desktop -c Release -r win-x64 --self-contained -p:PublishReadyToRun=true -o "$dist" > "$work/publish.log" 2>&1 \
  || { cat "$work/publish.log"; fail "the win-x64 publish failed"; }
for f in Broadside.exe SDL2.dll openal.dll libSkiaSharp.dll libHarfBuzzSharp.dll assets/icon/broadside.svg; do
  [ -e "$dist/$f" ] || fail "the Windows build lacks $f"
done
if find "$dist" -name '*.so*' -o -name '*.desktop' -o -name '*.sh' | grep -q .; then
  fail "the Windows build holds Linux files: $(find "$dist" -name '*.so*' -o -name '*.desktop' -o -name '*.sh' | tr '\n' ' ')"
fi
dotnet run -c Release --project tools/Broadside.IconMaker -- --contains "$dist/Broadside.exe" || fail "Broadside.exe does not carry the program icon"
took "published win-x64 (self-contained, ReadyToRun)"

exec 3> "$work/display"
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp > "$work/xvfb.log" 2>&1 &
xvfb_pid=$!
exec 3>&-
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "Xvfb did not start: $(cat "$work/xvfb.log")"
export DISPLAY=":$(cat "$work/display")"

wineboot --init > "$work/wineboot.log" 2>&1 || { cat "$work/wineboot.log"; fail "wineboot --init failed"; }
wineserver -w
user=$(find "$WINEPREFIX/drive_c/users" -mindepth 1 -maxdepth 1 -type d ! -name Public -printf '%f\n' | head -n 1)
[ -n "$user" ] || fail "the Wine prefix has no user folder"
roaming="$WINEPREFIX/drive_c/users/$user/AppData/Roaming"
took "fresh Wine prefix for $user ($(wine --version))"

winpath() { winepath -w "$1" 2>/dev/null; }

# (a) The menu opens and is drawn: a screenshot of frame 120 with many colours.
shot="$work/menu.png"
BROADSIDE_TRACE=1 timeout 180 wine "$dist/Broadside.exe" --windowed --lang en --frames 120 --screenshot "$(winpath "$shot")" > "$work/menu.log" 2>&1 \
  || { cat "$work/menu.log"; fail "the --frames 120 run did not end with status 0"; }
grep -q "scene Main Menu" "$work/menu.log" || { cat "$work/menu.log"; fail "the menu scene did not load"; }
[ -s "$shot" ] || fail "no screenshot was written"
colours=$(convert "$shot" -format %k info:)
[ "$colours" -ge 1000 ] || fail "the menu screenshot has only $colours colours"
[ -d "$roaming/Broadside" ] || fail "no profile folder in %APPDATA%\\Broadside ($(find "$WINEPREFIX/drive_c/users/$user" -maxdepth 3 -iname '*broadside*'))"
took "(a) menu drawn: $colours colours in frame 120; the profile is in %APPDATA%\\Broadside"

# (b) Keys reach the window: Enter on Play, Enter on world 1, and the map loads.
BROADSIDE_TRACE=1 wine "$dist/Broadside.exe" --windowed --lang en --seed 3 > "$work/keys.log" 2>&1 &
game_pid=$!
wait_for "$work/keys.log" "scene Main Menu" 120 || { cat "$work/keys.log"; fail "the menu did not load"; }
window=""
for _ in $(seq 100); do
  window=$(xdotool search --name '^Broadside$' 2>/dev/null | tail -n 1 || true)
  [ -n "$window" ] && break
  sleep 0.2
done
[ -n "$window" ] || fail "no window named Broadside"
sleep 2
xdotool windowfocus --sync "$window" 2>/dev/null || true
xdotool key --window "$window" Return
wait_for "$work/keys.log" "click BtnPlay" 30 || { cat "$work/keys.log"; fail "Enter did not press Play"; }
sleep 0.5
xdotool key --window "$window" Return
wait_for "$work/keys.log" "click BotonMundo1" 30 || { cat "$work/keys.log"; fail "Enter did not choose world 1"; }
wait_for "$work/keys.log" "scene Map1" 60 || { cat "$work/keys.log"; fail "the map did not load after world 1"; }
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=""
wineserver -w
took "(b) Enter on Play and on world 1 loaded the map"

# (c) A saved run continues from %APPDATA%\Broadside, and counts as one more game.
profile="$roaming/Broadside"
rm -rf "$profile"
dotnet run -c Release --project tools/Broadside.Bench -- --prepare-save 5 --folder "$profile" > "$work/prepare.log" 2>&1 \
  || { cat "$work/prepare.log"; fail "--prepare-save failed"; }
games() { tr -d ' \r\n\t' < "$profile/preferences.json" | grep -o '"NumPartidas":{"int":[0-9]*' | grep -o '[0-9]*$' || echo 0; }
before=$(games)
BROADSIDE_TRACE=1 timeout 180 wine "$dist/Broadside.exe" --windowed --continue --frames 120 > "$work/continue.log" 2>&1 \
  || { cat "$work/continue.log"; fail "the --continue run did not end with status 0"; }
grep -q "scene Map1" "$work/continue.log" || { cat "$work/continue.log"; fail "--continue did not open the map"; }
if grep -q "no saved run to continue" "$work/continue.log"; then cat "$work/continue.log"; fail "the prepared run was not found"; fi
after=$(games)
[ "$after" -eq $((before + 1)) ] || fail "NumPartidas went from $before to $after, not up by one"
took "(c) the saved run continued from %APPDATA%\\Broadside; NumPartidas $before -> $after"

# (e) That run was recorded in %APPDATA%\Broadside\replays and plays back to the same line.
recording=$(find "$profile/replays" -maxdepth 1 -name '*.bsreplay' 2>/dev/null | head -n 1)
[ -n "$recording" ] || fail "the --continue run left no recording in %APPDATA%\\Broadside\\replays ($(ls -la "$profile" 2>&1))"
timeout 180 wine "$dist/Broadside.exe" --windowed --replay "Z:${recording//\//\\}" --frames 120 > "$work/replay.log" 2>&1 \
  || { cat "$work/replay.log"; fail "the --replay run did not end with status 0"; }
recorded_line=$(grep -o 'Player at .*' "$work/continue.log" | tail -n 1)
played_line=$(grep -o 'Player at .*' "$work/replay.log" | tail -n 1)
[ -n "$recorded_line" ] && [ "$recorded_line" = "$played_line" ] \
  || { cat "$work/replay.log"; fail "the playback ended on '$played_line', the run on '$recorded_line'"; }
took "(e) the run's recording in %APPDATA%\\Broadside\\replays played back to the same line"

# (d) Nothing in the logs names Linux: no .so library, no systemd-run, no XDG_ variable; SDL's own calls resolved.
logs=("$work/menu.log" "$work/keys.log" "$work/continue.log" "$work/replay.log")
if grep -n -E '\.so([.:" ]|$)|systemd-run|XDG_' "${logs[@]}"; then fail "a log names something of Linux (above)"; fi
if grep -n -E "Could not watch SDL|keeps the default icon|DllNotFound" "${logs[@]}"; then fail "a native call did not resolve (above)"; fi
took "(d) the logs name no Linux library, systemd-run or XDG_ variable"

echo "windows-smoke: all checks passed in $((SECONDS - start)) s"
