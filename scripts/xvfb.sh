#!/usr/bin/env bash
# Sourced: starts a private virtual display when there is none, and exports DISPLAY.
start_virtual_display() {
  if [ -n "${DISPLAY:-}" ] && xdpyinfo >/dev/null 2>&1; then return 0; fi
  local d
  for d in $(seq 90 140); do
    [ -e "/tmp/.X11-unix/X$d" ] || [ -e "/tmp/.X$d-lock" ] || break
  done
  Xvfb ":$d" -screen 0 "${1:-720x1280}x24" -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  export DISPLAY=":$d"
  for _ in $(seq 1 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
  trap 'kill $XVFB_PID 2>/dev/null || true' EXIT
  echo "No display found: started a virtual display $DISPLAY (Xvfb)." >&2
}
