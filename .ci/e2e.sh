#!/usr/bin/env bash
# End to end in the real window under Xvfb: a new player's first start plays the first levels by
# synthesized pointer input, then a second start on the same data folder must open the main menu.
#   .ci/e2e.sh OUT_DIR [GAME_DLL]
set -uo pipefail
cd "$(dirname "$0")/.."
OUT="${1:-artifacts/ci/screens}"
GAME="${2:-${CLEARWAY_GAME_DLL:-src/Clearway/bin/Release/net10.0/Clearway.dll}}"
LEVELS="${CLEARWAY_E2E_LEVELS:-3}"
mkdir -p "$OUT"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
xvfb=(timeout 600 xvfb-run -a -s "-screen 0 1280x1400x24")
failures=0

echo "e2e: autoplay of $LEVELS levels from a fresh data folder"
"${xvfb[@]}" dotnet "$GAME" --data-dir "$data" --autoplay "$LEVELS" --screenshot "$OUT/autoplay-last.png" > "$OUT/autoplay.log" 2>&1
code=$?
tail -5 "$OUT/autoplay.log"
if [ "$code" -ne 0 ]; then echo "e2e: autoplay exited with $code"; failures=$((failures + 1)); fi
grep -q "autoplay: $LEVELS levels finished" "$OUT/autoplay.log" || { echo "e2e: autoplay did not report $LEVELS finished levels"; failures=$((failures + 1)); }
grep -q "Scene 'Game' loaded" "$OUT/autoplay.log" || { echo "e2e: the first start did not go into play"; failures=$((failures + 1)); }

echo "e2e: the stars are on disk, read by another process after the game has ended"
python3 - "$data/prefs.db" "$LEVELS" <<'PY' || failures=$((failures + 1))
import sqlite3, sys
db = sqlite3.connect("file:" + sys.argv[1] + "?mode=ro", uri=True)
rows = dict(db.execute("SELECT key, ival FROM prefs WHERE key LIKE 'Region1Level%'").fetchall())
want = ["Region1Level%d" % l for l in range(1, int(sys.argv[2]) + 1)]
bad = [k for k in want if rows.get(k) not in (1, 2, 3)]
print("e2e: prefs.db holds", {k: rows.get(k) for k in want})
sys.exit("e2e: star keys missing or out of range on disk: %s" % bad if bad else 0)
PY
grep -q "FirstRunGame" "$data/saves.bin" || { echo "e2e: saves.bin does not hold the first-start flag"; failures=$((failures + 1)); }

echo "e2e: second start on the same data folder"
"${xvfb[@]}" dotnet "$GAME" --data-dir "$data" --frames 120 --screenshot "$OUT/second-start.png" > "$OUT/second-start.log" 2>&1
code=$?
if [ "$code" -ne 0 ]; then echo "e2e: second start exited with $code"; failures=$((failures + 1)); fi
grep -q "Scene 'MainMenu' loaded" "$OUT/second-start.log" || { echo "e2e: the second start did not open the main menu"; failures=$((failures + 1)); }
if grep -q "Scene 'Game' loaded" "$OUT/second-start.log"; then echo "e2e: the second start went into play"; failures=$((failures + 1)); fi
for shot in autoplay-last second-start; do
  [ -s "$OUT/$shot.png" ] || { echo "e2e: no screenshot $shot.png"; failures=$((failures + 1)); }
done

echo "e2e: level 1 played by the real pointer, Esc during the run-off: the solve is on disk after the game exits"
esc="$(mktemp -d)"
"${xvfb[@]}" bash .ci/esc-during-runoff.sh "$GAME" "$esc" "$OUT" > "$OUT/esc-during-runoff.log" 2>&1
code=$?
tail -3 "$OUT/esc-during-runoff.log"
if [ "$code" -ne 0 ]; then echo "e2e: the run with Esc during the run-off failed ($code)"; failures=$((failures + 1)); fi
python3 - "$esc/prefs.db" <<'PY' || failures=$((failures + 1))
import sqlite3, sys
db = sqlite3.connect("file:" + sys.argv[1] + "?mode=ro", uri=True)
rows = dict(db.execute("SELECT key, ival FROM prefs WHERE key IN ('Region1Level1', 'Region1Level1BestMoves')").fetchall())
print("e2e: after Esc during the run-off, prefs.db holds", rows)
sys.exit(0 if rows.get("Region1Level1") == 3 and rows.get("Region1Level1BestMoves") == 1 else "e2e: the solve left during its run-off is not on disk")
PY
rm -rf "$esc"

echo "e2e: an autoplay whose stars cannot reach the disk exits non-zero"
bad="$(mktemp -d)"
mkdir -p "$bad/prefs.db"   # the store's file name taken by a folder: every write fails, without needing root
timeout 300 dotnet "$GAME" --headless --data-dir "$bad" --autoplay 1 > "$OUT/autoplay-unsaved.log" 2>&1
code=$?
if [ "$code" -eq 0 ] || ! grep -q "autoplay failed" "$OUT/autoplay-unsaved.log"; then
  echo "e2e: autoplay with failing writes exited with $code:"; tail -5 "$OUT/autoplay-unsaved.log"; failures=$((failures + 1))
fi
rm -rf "$bad"

echo "e2e: a start while another program holds prefs.db whole does not wait for it"
held="$(mktemp -d)"
timeout 120 dotnet "$GAME" --headless --data-dir "$held" --frames 30 > /dev/null 2>&1
python3 - "$held/prefs.db" <<'PY' &
import sqlite3, sys, time
db = sqlite3.connect(sys.argv[1], isolation_level=None)
db.execute("PRAGMA locking_mode=EXCLUSIVE")
db.execute("BEGIN EXCLUSIVE")
db.execute("INSERT OR REPLACE INTO prefs(key, ival) VALUES ('holder', 1)")
time.sleep(40)
PY
holder=$!
sleep 1
start=$(date +%s%N)
timeout 120 dotnet "$GAME" --headless --data-dir "$held" --frames 120 > "$OUT/held-start.log" 2>&1
code=$?
took_ms=$(( ($(date +%s%N) - start) / 1000000 ))
kill "$holder" 2>/dev/null; wait "$holder" 2>/dev/null
echo "e2e: the start with prefs.db held took $took_ms ms and exited with $code"
if [ "$code" -ne 0 ] || [ "$took_ms" -gt 15000 ] || ! grep -q "cannot be read" "$OUT/held-start.log"; then
  echo "e2e: the start with prefs.db held failed or waited for the lock"; tail -5 "$OUT/held-start.log"; failures=$((failures + 1))
fi
rm -rf "$held"

echo "e2e: a start with a remembered window size shows its first frame at that size"
"${xvfb[@]}" bash .ci/first-frame.sh "$GAME" "$OUT" || failures=$((failures + 1))

echo "e2e: short reliability run and kill test"
SOAK="${CLEARWAY_SOAK_DLL:-tools/Clearway.Soak/bin/Release/net10.0/Clearway.Soak.dll}"
timeout 900 dotnet "$SOAK" reliability --frames "${CLEARWAY_RELIABILITY_FRAMES:-20000}" --seed 7 > "$OUT/reliability.log" 2>&1 || { echo "e2e: reliability run failed"; failures=$((failures + 1)); }
tail -4 "$OUT/reliability.log"
timeout 600 dotnet "$SOAK" kill --rounds "${CLEARWAY_KILL_ROUNDS:-30}" --seed 7 > "$OUT/kill.log" 2>&1 || { echo "e2e: kill test failed"; failures=$((failures + 1)); }
tail -2 "$OUT/kill.log"
timeout 900 dotnet "$SOAK" fuzz --inputs "${CLEARWAY_FUZZ_INPUTS:-20000}" --seed 7 > "$OUT/fuzz.log" 2>&1 || { echo "e2e: fuzzing found an escape"; failures=$((failures + 1)); }
cat "$OUT/fuzz.log"

[ "$failures" -eq 0 ]
