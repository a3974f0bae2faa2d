#!/usr/bin/env bash
# The window figures of the game in the form players download: the bench is published the way the release
# builds are (self-contained, compiled ahead of time for this machine's platform), so the game and the bare
# window beside it are built alike, and its window area runs from there (under Xvfb when no display is set).
#   bash bench/window-shipped.sh
set -euo pipefail
cd "$(dirname "$0")/.."
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64) rid=linux-arm64 ;;
  *) echo "window-shipped: no release build for $(uname -s) $(uname -m)"; exit 1 ;;
esac
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
echo "window-shipped: publishing the bench for $rid ..."
dotnet publish bench/Clearway.Bench -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$out" > "$out.log" 2>&1 \
  || { cat "$out.log"; rm -f "$out.log"; exit 1; }
rm -f "$out.log"
if [ -n "${DISPLAY:-}" ]; then "$out/Clearway.Bench" window
else xvfb-run -a -s "-screen 0 1920x1400x24" "$out/Clearway.Bench" window
fi
