#!/usr/bin/env bash
# Checks the Windows release on this Linux machine under Wine:
#   1. `simulate` gives the same race lines as the Linux build of the same source (the wall-clock column aside);
#   2. a short window run (autopilot, under a virtual display) writes a screenshot and a state log;
#   3. the data folder is where Windows keeps it (%LOCALAPPDATA%\Skyslope), as `stats` names it.
# usage: packaging/wine-check.sh [skyslope-VERSION-win-x64.zip]   (default: builds it with release.sh first)
# Needs wine (Debian's wine and wine64 packages), xvfb-run and the .NET 10 SDK. Takes about a minute and a half.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
for tool in wine xvfb-run dotnet unzip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "wine-check: $tool is needed (apt-get install wine wine64 xvfb xauth)" >&2; exit 1; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# No Gecko (mshtml): nothing here shows web pages, and its installer would ask. Wine-Mono (mscoree) must stay:
# Wine loads .NET assemblies through it.
export WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml="

zip="${1:-}"
if [ -z "$zip" ]; then
  "$here/release.sh" --out "$work/release" win-x64 >/dev/null
  zip=$(ls "$work"/release/skyslope-*-win-x64.zip)
fi
[ -f "$zip" ] || { echo "wine-check: $zip: no such archive" >&2; exit 2; }
unzip -q "$zip" -d "$work/win"
exe=$(ls "$work"/win/*/skyslope.exe)
echo "wine-check: $(basename "$zip") under $(wine --version)"

failed=0
fail() { echo "wine-check: FAILED: $*"; failed=1; }

# 1. The same races on both systems.
dotnet publish "$root/src/Skyslope.Desktop" -c Release -o "$work/linux" --nologo -v quiet >/dev/null
race_lines() { grep '^race ' | sed 's/, [0-9]* ms$//'; }
for level in 0 1 2 3 4 5 6; do
  args=(simulate --level "$level" --races 2 --seed 11 --parallel 1)
  linux=$("$work/linux/skyslope" "${args[@]}" | race_lines)
  windows=$(cd "$work" && wine "$exe" "${args[@]}" 2>/dev/null | tr -d '\r' | race_lines)
  if [ -n "$linux" ] && [ "$linux" = "$windows" ]; then
    echo "wine-check: simulate --level $level: the same $(wc -l <<<"$linux") race lines"
  else
    fail "simulate --level $level differs"; diff <(echo "$linux") <(echo "$windows") || true
  fi
done

# 2. A window: the Wine server started by the headless runs has no display, so it is stopped first. 240 frames of the autopilot, a screenshot at frame 200 and a state log.
wineserver -k 2>/dev/null || true
wineserver -w 2>/dev/null || true
(cd "$work" && timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" wine "$exe" --data-dir data --autoplay --frames 240 \
  --screenshot-at 200:shot.png --state-log state.jsonl >window.out 2>&1) \
  || { fail "the window run exited with $?:"; grep -v '^ALSA' "$work/window.out" | head -n 12; }
if [ -s "$work/shot.png" ] && [ "$(head -c 8 "$work/shot.png" | od -An -tx1 | tr -d ' \n')" = "89504e470d0a1a0a" ]; then
  echo "wine-check: window: screenshot of frame 200 written ($(stat -c %s "$work/shot.png") bytes)"
else
  fail "no screenshot was written"
fi
frames=$(grep -c '"frame":' "$work/state.jsonl" 2>/dev/null || true)
if [ "${frames:-0}" -ge 7 ] && grep -q '"state":"Started"' "$work/state.jsonl"; then
  echo "wine-check: window: state log of $frames lines, the race started"
else
  fail "the state log has ${frames:-0} lines or the race never started"
fi
[ -n "${WINE_CHECK_KEEP:-}" ] && cp "$work/shot.png" "$WINE_CHECK_KEEP" 2>/dev/null

# 3. The data folder by Windows' rules: stats names the file it looked for there.
stats=$(cd "$work" && wine "$exe" stats 2>&1 | tr -d '\r' || true)
if grep -q 'AppData\\Local\\Skyslope\\analytics.jsonl' <<<"$stats"; then
  echo "wine-check: data folder: %LOCALAPPDATA%\\Skyslope"
else
  fail "stats did not look in %LOCALAPPDATA%\\Skyslope: $stats"
fi

((failed == 0)) && echo "wine-check: passed" || { echo "wine-check: failed"; exit 1; }
