#!/usr/bin/env bash
# Runs a command on a virtual display of its own:   tests/xvfb.sh WIDTHxHEIGHT COMMAND [ARGS ...]
# The server picks a free display number itself (-displayfd), so runs started side by side never
# meet on one display, as they can with xvfb-run -a.
set -euo pipefail
size=$1; shift
fifo=$(mktemp -u)
mkfifo "$fifo"
Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$fifo" >/dev/null 2>&1 & server=$!
trap 'kill $server 2>/dev/null || true; rm -f "$fifo"' EXIT
read -r display < "$fifo" || { echo "xvfb.sh: the virtual display did not start" >&2; exit 1; }
status=0
DISPLAY=:$display "$@" || status=$?
exit "$status"
