#!/usr/bin/env bash
# Sourced: starts a private virtual display when there is none, and exports DISPLAY.
# The display server picks a free number itself and writes it once it accepts connections, so two
# runs at once never share one; a busy machine may take a while, so the wait is long and says so.
start_virtual_display() {
  if [ -n "${DISPLAY:-}" ] && xdpyinfo >/dev/null 2>&1; then return 0; fi
  local wait_seconds=60 ready d=""
  ready="$(mktemp)"
  Xvfb -displayfd 3 -screen 0 "${1:-720x1280}x24" -nolisten tcp 3>"$ready" >/dev/null 2>&1 &
  XVFB_PID=$!
  trap 'kill $XVFB_PID 2>/dev/null || true' EXIT
  for _ in $(seq 1 $((wait_seconds * 10))); do
    d="$(head -n1 "$ready" 2>/dev/null)"
    [ -n "$d" ] && break
    kill -0 "$XVFB_PID" 2>/dev/null || break
    sleep 0.1
  done
  rm -f "$ready"
  if [ -z "$d" ]; then
    echo "The virtual display (Xvfb) did not become ready within ${wait_seconds} s." >&2
    return 1
  fi
  export DISPLAY=":$d"
  echo "No display found: started a virtual display $DISPLAY (Xvfb)." >&2
}
