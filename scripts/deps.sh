#!/usr/bin/env bash
# Installs what the game and its tests need beyond the .NET SDK, once, with the system's package manager.
# Usage: scripts/deps.sh [window] [xvfb]
set -euo pipefail

want=("$@")
pkgs=()

has_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }

for w in "${want[@]}"; do
  case "$w" in
    window)
      has_lib 'libGL.so.1' || pkgs+=(libgl1 libgl1-mesa-dri)
      has_lib 'libX11.so.6' || pkgs+=(libx11-6)
      has_lib 'libXrandr.so.2' || pkgs+=(libxrandr2)
      has_lib 'libXi.so.6' || pkgs+=(libxi6)
      has_lib 'libXcursor.so.1' || pkgs+=(libxcursor1)
      has_lib 'libXinerama.so.1' || pkgs+=(libxinerama1)
      [ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || pkgs+=(fonts-dejavu-core)
      # Reminders that fall due while the window is minimised are shown through the desktop's notifications.
      command -v notify-send >/dev/null 2>&1 || pkgs+=(libnotify-bin)
      # The rounded display face of headings and numbers; the game falls back to DejaVu without it.
      [ -f /usr/share/fonts/opentype/dosis/Dosis-ExtraBold.otf ] || pkgs+=(fonts-dosis)
      ;;
    xvfb)
      command -v Xvfb >/dev/null 2>&1 || pkgs+=(xvfb)
      command -v xdpyinfo >/dev/null 2>&1 || pkgs+=(x11-utils)
      command -v xdotool >/dev/null 2>&1 || pkgs+=(xdotool)
      ;;
  esac
done

[ ${#pkgs[@]} -eq 0 ] && exit 0

sudo=""
if [ "$(id -u)" -ne 0 ]; then
  command -v sudo >/dev/null 2>&1 || { echo "deps: need root to install: ${pkgs[*]}" >&2; exit 1; }
  sudo="sudo"
fi
if ! command -v apt-get >/dev/null 2>&1; then
  echo "deps: please install these packages with your system's package manager: ${pkgs[*]}" >&2
  exit 1
fi
echo "deps: installing ${pkgs[*]}"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get install -y -qq "${pkgs[@]}" >/dev/null 2>&1 || {
  $sudo apt-get update -qq >/dev/null 2>&1
  $sudo apt-get install -y -qq "${pkgs[@]}" >/dev/null
}
