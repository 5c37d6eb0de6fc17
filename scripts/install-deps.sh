#!/usr/bin/env bash
# Installs the system packages the tests need (the window smoke tests run under Xvfb with Mesa and the
# system fonts; the cluster membership tests start their own PostgreSQL). Run as root it installs what is
# missing; otherwise it names the missing packages and the command that installs them, and fails.
#   scripts/install-deps.sh            install what is missing (root), or say how
#   scripts/install-deps.sh --check    only report; fails when something is missing
set -euo pipefail

# Debian/Ubuntu package names, one a line. Add new ones here.
PACKAGES=(
  xvfb
  xauth
  libgl1
  libgl1-mesa-dri
  fontconfig
  fonts-dejavu-core
  xdotool
  chromium
  postgresql
)

check_only=false
case "${1:-}" in
  --check) check_only=true ;;
  "") ;;
  *) echo "usage: $0 [--check]" >&2; exit 2 ;;
esac

if ! command -v dpkg-query >/dev/null 2>&1; then
  echo "install-deps: no dpkg here; install these packages (or their equivalents) yourself: ${PACKAGES[*]}" >&2
  exit 1
fi

missing=()
for p in "${PACKAGES[@]}"; do
  status=$(dpkg-query -W -f='${Status}' "$p" 2>/dev/null || true)
  [ "$status" = "install ok installed" ] || missing+=("$p")
done

if [ ${#missing[@]} -eq 0 ]; then
  exit 0
fi

self="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
if $check_only || [ "$(id -u)" -ne 0 ]; then
  echo "install-deps: missing packages: ${missing[*]}" >&2
  echo "install-deps: install them with: sudo $self" >&2
  exit 1
fi

echo "install-deps: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq "${missing[@]}" >/dev/null
echo "install-deps: done"
