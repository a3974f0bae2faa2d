#!/usr/bin/env bash
# Publishes the self-contained linux-x64 build and starts it with every .NET installation hidden, as on a
# player's machine without .NET: it must draw its first level, with text in the font shipped with the game.
#   .ci/published.sh OUT_DIR
# The folders holding a .NET runtime are covered by empty tmpfs mounts in a private mount namespace, so
# nothing outside this script sees them go.
set -uo pipefail
cd "$(dirname "$0")/.."
OUT="${1:-artifacts/ci/published}"
mkdir -p "$OUT"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
pub="$scratch/Clearway"

began=$(date +%s)
if ! dotnet publish src/Clearway -c Release -r linux-x64 -o "$pub" -nologo > "$OUT/publish.log" 2>&1; then
  echo "published: dotnet publish failed"; tail -20 "$OUT/publish.log"; exit 1
fi
echo "published: linux-x64, $(du -sm "$pub" | cut -f1) MB, in $(( $(date +%s) - began )) s"

hide=()
for d in "$(dirname "$(readlink -f "$(command -v dotnet)")")" "${DOTNET_ROOT:-}" "${DOTNET_ROOT_X64:-}" \
         /usr/share/dotnet /usr/lib/dotnet /opt/dotnet "$HOME/.dotnet"; do
  [ -n "$d" ] && [ -d "$d/shared/Microsoft.NETCore.App" ] || continue
  d="$(readlink -f "$d")"
  case " ${hide[*]-} " in *" $d "*) ;; *) hide+=("$d") ;; esac
done
if [ "${#hide[@]}" -eq 0 ]; then echo "published: found no .NET installation to hide"; exit 1; fi
echo "published: hiding ${hide[*]}"
if [ "$(id -u)" -eq 0 ]; then ns=(unshare -m); else ns=(unshare -r -m); fi

failures=0
# name, expected log line (a fixed string), then variables for the game as NAME=VALUE...
run() {
  local name="$1" expect="$2"; shift 2
  local shot="$OUT/$name.png" log="$OUT/$name.log"
  rm -f "$shot"
  "${ns[@]}" -- bash -c '
    pub="$1" data="$2" shot="$3"; shift 3
    IFS=: read -r -a dirs <<< "$HIDDEN"
    for d in "${dirs[@]}"; do mount -t tmpfs -o size=1m,mode=755 clearway-no-dotnet "$d" || exit 90; done
    if dotnet --list-runtimes >/dev/null 2>&1; then echo "a .NET runtime is still reachable"; exit 91; fi
    exec env -u DOTNET_ROOT -u DOTNET_ROOT_X64 "$@" timeout 120 xvfb-run -a -s "-screen 0 1280x1400x24" \
      "$pub/Clearway" --data-dir "$data" --frames 150 --screenshot "$shot"
  ' _ "$pub" "$scratch/$name-data" "$shot" "$@" > "$log" 2>&1
  local code=$?
  if [ "$code" -ne 0 ]; then echo "published: $name exited with $code"; tail -20 "$log"; failures=$((failures + 1)); return; fi
  if ! grep -qF -- "$expect" "$log"; then echo "published: $name did not log '$expect':"; cat "$log"; failures=$((failures + 1)); return; fi
  # The heading of the first level, "Region 1 · Level 1", stands in the top 2-6 % of the screen.
  if ! python3 .ci/check-png.py "$shot" --text 0.02 0.06; then failures=$((failures + 1)); fi
}
export HIDDEN
HIDDEN="$(IFS=:; echo "${hide[*]}")"

run start "Text font: Lato-Regular.ttf, bold Lato-Bold.ttf (shipped with the game)."
# A font asked for that is no font, or a font cut short, is refused with its cause; the shipped faces serve.
printf 'not a font\n' > "$scratch/broken.ttf"
run broken-font "too short for a font" "CLEARWAY_FONT=$scratch/broken.ttf"
grep -qF "(shipped with the game)." "$OUT/broken-font.log" || { echo "published: broken-font fell back to something else:"; cat "$OUT/broken-font.log"; failures=$((failures + 1)); }
head -c 30000 "$pub/Resources/Fonts/Lato-Regular.ttf" > "$scratch/cut.ttf"
run cut-font "lies beyond its end" "CLEARWAY_FONT=$scratch/cut.ttf"
# The shipped faces themselves cut short: refused, and the system's face draws the text.
cp "$pub/Resources/Fonts/Lato-Regular.ttf" "$pub/Resources/Fonts/Lato-Bold.ttf" "$scratch/"
head -c 400000 "$scratch/Lato-Regular.ttf" > "$pub/Resources/Fonts/Lato-Regular.ttf"
head -c 100000 "$scratch/Lato-Bold.ttf" > "$pub/Resources/Fonts/Lato-Bold.ttf"
run cut-shipped-font "(the system's sans-serif face)."
cp "$scratch/Lato-Regular.ttf" "$scratch/Lato-Bold.ttf" "$pub/Resources/Fonts/"
# Without the shipped files the game says which file is missing and draws with the system's face.
mv "$pub/Resources/Fonts" "$scratch/fonts-aside"
run no-shipped-font "(the system's sans-serif face)."
mv "$scratch/fonts-aside" "$pub/Resources/Fonts"
grep -qF "Lato-Regular.ttf' does not exist" "$OUT/no-shipped-font.log" || { echo "published: the missing font was not named:"; cat "$OUT/no-shipped-font.log"; failures=$((failures + 1)); }

if [ "$failures" -ne 0 ]; then echo "published: $failures failed"; exit 1; fi
echo "published: all good, in $(( $(date +%s) - began )) s"
