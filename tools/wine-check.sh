#!/usr/bin/env bash
# On demand: publishes the win-x64 build and runs it under Wine (Debian's packages) on a virtual screen.
# Checks that it starts, draws its first level with text in the TrueType font shipped with the game (the
# font loader's log line and the heading's pixels), and keeps its data in the Windows application-data
# folder when no folder is named.
#   bash tools/wine-check.sh [OUT_DIR]        (default artifacts/wine; needs root or sudo to install Wine)
set -uo pipefail
cd "$(dirname "$0")/.."
OUT="$(mkdir -p "${1:-artifacts/wine}" && cd "${1:-artifacts/wine}" && pwd)"
packages=(wine wine64 xvfb xauth libgl1-mesa-dri libglx-mesa0 python3)
missing=()
for p in "${packages[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if [ "${#missing[@]}" -gt 0 ]; then
  echo "wine-check: installing ${missing[*]}"
  if [ "$(id -u)" -eq 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
    || { echo "wine-check: could not install ${missing[*]}"; exit 1; }
fi

# Every Wine step shares one virtual screen: Wine's desktop process, started by the first step, keeps the
# display it was started on.
if [ -z "${CLEARWAY_WINE_SCREEN:-}" ]; then
  CLEARWAY_WINE_SCREEN=1 exec xvfb-run -a -s "-screen 0 1280x1400x24" bash "$0" "$OUT"
fi

scratch="$(mktemp -d)"
export WINEPREFIX="$scratch/prefix" WINEARCH=win64 WINEDEBUG=-all
trap 'wineserver -k >/dev/null 2>&1; rm -rf "$scratch"' EXIT
pub="$scratch/win-x64"
echo "wine-check: publishing win-x64"
if ! dotnet publish src/Clearway -c Release -r win-x64 -o "$pub" -nologo > "$OUT/publish.log" 2>&1; then
  echo "wine-check: dotnet publish failed"; tail -20 "$OUT/publish.log"; exit 1
fi

# Wine 8 cannot map memory that is both writable and executable the way .NET's W^X scheme asks; real
# Windows needs no such setting.
export DOTNET_EnableWriteXorExecute=0
wineboot -i > "$OUT/wineboot.log" 2>&1

failures=0
shot="$OUT/first-level.png"
rm -f "$shot"
echo "wine-check: first start"
timeout 300 wine "$pub/Clearway.exe" --data-dir "$(winepath -w "$scratch/data")" --frames 150 \
  --screenshot "$(winepath -w "$shot")" > "$OUT/first-start.log" 2>&1
code=$?
log="$scratch/data/clearway.log"
[ -f "$log" ] && cp "$log" "$OUT/clearway.log"
if [ "$code" -ne 0 ]; then echo "wine-check: the game exited with $code"; tail -20 "$OUT/first-start.log"; failures=$((failures + 1)); fi
if grep -qF "Text font: Lato-Regular.ttf, bold Lato-Bold.ttf (shipped with the game)." "$log" 2>/dev/null; then
  echo "wine-check: $(grep -F "Text font:" "$log" | tail -1 | sed 's/.*Text font:/Text font:/')"
else
  echo "wine-check: the log does not say the shipped TrueType font was used:"; cat "$log" "$OUT/first-start.log" 2>/dev/null; failures=$((failures + 1))
fi
if [ -s "$shot" ]; then
  python3 .ci/check-png.py "$shot" --text 0.02 0.06 || failures=$((failures + 1))
else
  echo "wine-check: no screenshot"; failures=$((failures + 1))
fi

# Without --data-dir the data goes to %APPDATA%\Clearway.
echo "wine-check: a start without a named data folder"
appdata="$(winepath -u "$(wine cmd /c echo %APPDATA% 2>/dev/null | tr -d '\r')")"
timeout 300 wine "$pub/Clearway.exe" --frames 30 > "$OUT/default-folder.log" 2>&1
if [ -f "$appdata/Clearway/clearway.log" ] && [ -f "$appdata/Clearway/prefs.db" ]; then
  echo "wine-check: data kept in %APPDATA%\\Clearway ($appdata/Clearway)"
else
  echo "wine-check: no data in %APPDATA%\\Clearway ($appdata/Clearway)"; cat "$OUT/default-folder.log"; failures=$((failures + 1))
fi

echo "wine-check: screenshot and logs in $OUT"
if [ "$failures" -ne 0 ]; then echo "wine-check: $failures failed"; exit 1; fi
echo "wine-check: all good"
