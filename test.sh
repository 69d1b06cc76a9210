#!/usr/bin/env bash
# Builds Tessera and runs every test project: the headless ones directly, the render tests (a real
# Raylib window) inside a virtual X display. Run as root on Debian, it first installs the system
# packages the game and the tests use when any is missing.
# Ends with the line "N passed, N failed"; exits non-zero on any failure, a failed build or a test host
# that crashed.
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# ---- system packages ------------------------------------------------------------------------
# Display and OpenGL for the window (and Xvfb for machines without a screen), the X libraries Raylib's
# GLFW loads (XInput also for quick clicks; XTest for the tests that click the window), the ALSA library for sound, and the three fonts the game draws with.
packages=(xvfb xauth libgl1 libgl1-mesa-dri libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxtst6
          fonts-dejavu-core fonts-ipafont-gothic fonts-arphic-gbsn00lp)

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }

missing=()
for p in "${packages[@]}"; do installed "$p" || missing+=("$p"); done
# Debian 13 renamed the ALSA library package; either one will do.
installed libasound2 || installed libasound2t64 || missing+=(ALSA)

if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    [ "${TESSERA_APT_UPDATED:-}" = 1 ] || apt-get update -qq
    want=()
    for p in "${missing[@]}"; do
      if [ "$p" = ALSA ]; then
        if apt-cache show libasound2t64 >/dev/null 2>&1; then want+=(libasound2t64); else want+=(libasound2); fi
      else
        want+=("$p")
      fi
    done
    echo "Installing system packages: ${want[*]}"
    if ! DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${want[@]}" >/dev/null; then
      echo "error: could not install ${want[*]}" >&2
      exit 1
    fi
  else
    echo "warning: missing system packages: ${missing[*]} (run as root to install them; tests that need them will fail)" >&2
  fi
fi

# ---- build ----------------------------------------------------------------------------------
if ! dotnet build Tessera.slnx -c Release -warnaserror -nologo -v quiet; then
  echo "error: the build failed" >&2
  exit 1
fi

# ---- format ---------------------------------------------------------------------------------
# The house style is in .editorconfig; `dotnet format whitespace Tessera.slnx` applies it.
format_status=0
if ! dotnet format whitespace Tessera.slnx --verify-no-changes; then
  echo "error: files differ from the house style in .editorconfig (run: dotnet format whitespace Tessera.slnx)" >&2
  format_status=1
fi

# ---- tests ----------------------------------------------------------------------------------
export TESSERA_ARTIFACTS="$PWD/artifacts/render"
mkdir -p "$TESSERA_ARTIFACTS"
logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
status=$format_status
passed=0
failed=0

run_tests() { # project
  local project=$1 name log
  name=$(basename "$project" .csproj)
  log="$logs/$name.log"
  echo "== $name"
  local cmd=(dotnet test "$project" -c Release --no-build -nologo)
  if [[ $name == *Render* ]]; then
    # A real window: inside a virtual display with OpenGL, so it runs the same with or without a screen.
    if command -v xvfb-run >/dev/null; then
      cmd=(xvfb-run -a -s "-screen 0 1280x1024x24 +extension GLX" "${cmd[@]}")
    else
      echo "warning: xvfb-run is missing; the render tests use \$DISPLAY as it is" >&2
    fi
  fi
  "${cmd[@]}" 2>&1 | grep -v '^ALSA lib ' | tee "$log"
  local rc=${PIPESTATUS[0]}

  local line p f
  line=$(grep -E '^(Passed|Failed)!' "$log" | tail -1)
  p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line")
  f=$(sed -nE 's/.*Failed: *([0-9]+),.*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
  if [ -z "$line" ]; then
    # No summary: the test host crashed or never started. Count it as a failure of its own.
    echo "error: $name ended without a test summary (exit code $rc)" >&2
    failed=$((failed + 1))
    status=1
  elif [ "$rc" -ne 0 ]; then
    status=1
  fi
}

for project in tests/*/*.csproj; do run_tests "$project"; done

echo "render test pictures: $TESSERA_ARTIFACTS"
[ "$failed" -eq 0 ] || status=1
echo "$passed passed, $failed failed"
exit $status
