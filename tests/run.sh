#!/usr/bin/env bash
# The test command: installs what the desktop tests need when it is missing (Debian or Ubuntu,
# with apt-get as root or through sudo), then runs dotnet test; the window tests start virtual
# displays of their own (Xvfb). Arguments go to dotnet test: tests/run.sh --filter "Category!=Slow"
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xdotool >/dev/null || need+=(xdotool)
command -v import >/dev/null || need+=(imagemagick)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1 libgl1-mesa-dri libglx-mesa0)
# The native release build links with the C compiler.
command -v gcc >/dev/null || command -v clang >/dev/null || need+=(gcc libc6-dev)
command -v objcopy >/dev/null || need+=(binutils)
dpkg -s libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 >/dev/null 2>&1 || need+=(libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6)
# The sound-server test starts a PulseAudio null sink of its own.
command -v pulseaudio >/dev/null || need+=(pulseaudio)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then sudo=()
  elif command -v sudo >/dev/null; then sudo=(sudo)
  else
    echo "tests/run.sh: the desktop tests need these packages: apt-get install ${need[*]} (as root)" >&2
    exit 1
  fi
  echo "tests/run.sh: installing ${need[*]}"
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
run=(dotnet test "$@")
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
"${run[@]}" 2>&1 | tee "$log" || status=${PIPESTATUS[0]}
summary=$(grep -E 'Failed: +[0-9]+, Passed: +[0-9]+' "$log" | tail -n 1 || true)
if [ -n "$summary" ]; then
  failed=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<< "$summary")
  passed=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<< "$summary")
  echo "$passed passed, $failed failed"
fi
exit "$status"
