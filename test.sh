#!/usr/bin/env bash
# Builds Tessera and runs every test project: the headless ones directly, the render tests in a virtual
# X display. Installs the system packages it needs when run as root on Debian and they are missing.
# Prints "N passed, N failed" at the end and exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=(xvfb xauth libgl1 libgl1-mesa-dri libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libasound2 fonts-dejavu-core fonts-ipafont-gothic)
missing=()
for p in "${need_pkgs[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "Installing: ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "warning: missing system packages (render tests may be skipped): ${missing[*]}" >&2
  fi
fi

dotnet build Tessera.slnx -c Release -warnaserror -nologo -v quiet

results=$(mktemp -d)
status=0
run() { # name, command...
  local name=$1; shift
  echo "== $name"
  if ! "$@" 2>&1 | tee "$results/$name.log"; then status=1; fi
}
run engine dotnet test tests/Tessera.Engine.Tests -c Release --no-build -nologo
run game dotnet test tests/Tessera.Game.Tests -c Release --no-build -nologo
if command -v xvfb-run >/dev/null; then
  run render xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX" dotnet test tests/Tessera.Render.Tests -c Release --no-build -nologo
else
  echo "warning: xvfb-run not found; render tests not run" >&2
fi

passed=0; failed=0
for f in "$results"/*.log; do
  line=$(grep -E "^(Passed|Failed)!" "$f" | tail -1 || true)
  p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line"); f_=$(sed -nE 's/.*Failed: *([0-9]+),.*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f_:-0}))
  if grep -qE "error|Test Run Aborted" "$f" && [ -z "$line" ]; then status=1; fi
done
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ] || status=1
exit $status
