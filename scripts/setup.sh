# Shared set-up for ./play and ./test: checks what the game needs on this machine and, on Debian or
# Ubuntu as root (or with sudo), installs what is missing. Elsewhere it says exactly what to install.

APT_UPDATED=0

have_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }

apt_install() {
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then sudo="sudo"; else return 1; fi
  fi
  command -v apt-get >/dev/null 2>&1 || return 1
  if [ "$APT_UPDATED" -eq 0 ]; then
    $sudo apt-get update -qq >/dev/null 2>&1 || return 1
    APT_UPDATED=1
  fi
  echo "setup: installing $*"
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "$@" >/dev/null 2>&1
}

# need CHECK-COMMAND PACKAGE... : runs the check; when it fails, installs the packages or explains.
need() {
  local check="$1"; shift
  if eval "$check" >/dev/null 2>&1; then return 0; fi
  if apt_install "$@" && eval "$check" >/dev/null 2>&1; then return 0; fi
  echo "setup: missing: $* (on Debian/Ubuntu: sudo apt-get install $*; elsewhere the same software from your system's packages)" >&2
  return 1
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "setup: the .NET 10 SDK is missing: install it from your system's packages or Microsoft's installer, then run this again" >&2
    return 1
  fi
  if ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
    echo "setup: a .NET 10 SDK is needed (found: $(dotnet --list-sdks | tr '\n' ' '))" >&2
    return 1
  fi
}

ensure_runtime_deps() {
  ensure_dotnet || return 1
  local ok=0
  need "fc-list :lang=ja | grep -q ." fontconfig fonts-noto-cjk || ok=1
  need "have_lib libGL.so.1" libgl1 libglx-mesa0 libgl1-mesa-dri || ok=1
  need "have_lib libX11.so.6 && have_lib libXrandr.so.2 && have_lib libXi.so.6 && have_lib libXcursor.so.1 && have_lib libXinerama.so.1" \
       libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 || ok=1
  need "have_lib libasound.so.2" libasound2 || true   # without it the game runs silent
  return $ok
}

ensure_test_deps() {
  local ok=0
  need "command -v Xvfb" xvfb xauth || ok=1
  need "command -v xrdb" x11-xserver-utils || ok=1   # a desktop scale factor for the HiDPI window test
  need "command -v xclip" xclip || ok=1   # the share panel puts its picture on the X11 clipboard with it
  need "command -v xprop" x11-utils || ok=1   # a desktop work area (panels) for the remembered-window test
  need "have_lib libXtst.so.6" libxtst6 || ok=1   # the real mouse moved and pressed from the wide viewer's window test
  need "command -v desktop-file-validate" desktop-file-utils || ok=1   # the release package's desktop entry
  need "command -v nginx || test -x /usr/sbin/nginx" nginx-light || ok=1
  need "command -v curl" curl || ok=1
  need "test -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" fonts-dejavu-core || ok=1   # a font without Japanese glyphs (the font fallback tests)
  # The statistics page is tested in a real browser, driven through its WebDriver.
  need "test -x /usr/bin/chromium && test -x /usr/bin/chromedriver" chromium chromium-driver || ok=1
  # A shared statistics store is tested against a real PostgreSQL server, started in a scratch folder.
  need "ls /usr/lib/postgresql/*/bin/initdb" postgresql || ok=1
  return $ok
}

# changed_since STAMP PATH...: true when STAMP is missing or anything under the paths (build outputs aside) is
# newer than it. A removed file counts too: it makes its folder newer. Far quicker than asking dotnet, so an
# unchanged tree starts the game at once.
changed_since() {
  local stamp="$1"; shift
  [ -f "$stamp" ] || return 0
  [ -n "$(find "$@" \( -name bin -o -name obj -o -name .vs \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)" ]
}

# quietly LABEL LOG COMMAND...: runs the command with its output in LOG, and prints one line: what was done and how
# long it took, or, when it fails, that it failed and the end of its log. PORAMI_VERBOSE=1 (./play -v) shows it all.
quietly() {
  local label="$1" log="$2"; shift 2
  mkdir -p "$(dirname "$log")"
  local start=$SECONDS
  if [ "${PORAMI_VERBOSE:-0}" = 1 ]; then
    "$@" 2>&1 | tee "$log"
    local rc=${PIPESTATUS[0]}
  else
    "$@" >"$log" 2>&1
    local rc=$?
  fi
  if [ "$rc" -ne 0 ]; then
    echo "setup: $label failed (exit $rc); the end of $log:" >&2
    tail -n 200 "$log" >&2
    return "$rc"
  fi
  echo "setup: $label ($((SECONDS - start)) s; log: $log)"
  # Warnings are shown, once each, not left for someone to find in the log.
  if [ "${PORAMI_VERBOSE:-0}" != 1 ]; then grep -E ': warning [A-Za-z]+[0-9]+' "$log" | sed 's/ \[[^]]*\]$//' | sort -u | sed 's/^/setup: /' >&2; fi
  return 0
}

# The inputs of each step, as changed_since reads them.
CONTENT_INPUTS=(tools/Porami.ContentBuilder src/Porami.Engine src/Porami.Game data Directory.Build.props Directory.Packages.props)
GAME_INPUTS=(src Directory.Build.props Directory.Packages.props)

# build_content [--studio DIR|none]: the content into build/ (or $PORAMI_CONTENT_OUT). A studio
# folder is remembered there, so later builds without --studio keep its content (docs/studio.md). Without
# options and with nothing changed since the last build (the tools, the sources, the remembered studio folder),
# dotnet is not asked at all.
build_content() {
  local out="${PORAMI_CONTENT_OUT:-build}"
  local stamp="$out/stamps/content.inputs" inputs=("${CONTENT_INPUTS[@]}") remembered=""
  [ -f "$out/studio/source.txt" ] && remembered="$(head -n 1 "$out/studio/source.txt")"
  if [ $# -eq 0 ] && [ -f "$out/install/data/photo.db" ] && [ -d "$out/content/AssetBundle_v1.1" ]; then
    if [ -n "$remembered" ] && [ ! -d "$remembered" ]; then
      echo "setup: the studio folder $remembered is gone: the content built from it is kept (./play --studio none goes back to the drawn content)"
      return 0
    fi
    [ -n "$remembered" ] && inputs+=("$remembered")
    if ! changed_since "$stamp" "${inputs[@]}"; then return 0; fi
  fi
  mkdir -p "$out/stamps"
  # Marked before the build starts, so that a file changed while it runs is seen next time.
  touch "$stamp.new"
  local rc=0
  quietly "content generated in $out/ (seed database, artwork, bundles)" "$out/logs/content.log" \
    dotnet run --project tools/Porami.ContentBuilder -c Release -- --out "$out" "$@" || rc=$?
  if [ "$rc" -ne 0 ]; then rm -f "$stamp.new"; return "$rc"; fi
  mv "$stamp.new" "$stamp"
  # What a studio build warned of goes on the terminal too (it is kept in $out/studio/report.txt).
  grep -E '^(warning|studio|preview written|content built from)' "$out/logs/content.log" | sed 's/^/setup: /' || true
}

# split_studio_args ARGS...: the content option (--studio DIR) into STUDIO_ARGS, --preview into STUDIO_PREVIEW=1,
# the rest into GAME_ARGS.
split_studio_args() {
  STUDIO_ARGS=()
  STUDIO_PREVIEW=0
  GAME_ARGS=()
  while [ $# -gt 0 ]; do
    case "$1" in
      --studio)
        if [ $# -lt 2 ]; then echo "--studio needs a folder (or none)" >&2; return 2; fi
        STUDIO_ARGS+=(--studio "$2"); shift 2 ;;
      --studio=*) STUDIO_ARGS+=(--studio "${1#--studio=}"); shift ;;
      --preview) STUDIO_PREVIEW=1; shift ;;
      *) GAME_ARGS+=("$1"); shift ;;
    esac
  done
}

# studio_preview: the game itself plays each studio model's screens without a window and writes her contact sheet
# to build/studio/preview (docs/studio.md). Needs the content built from a studio folder.
studio_preview() {
  local out="${PORAMI_CONTENT_OUT:-build}"
  if [ ! -f "$out/studio/models.txt" ]; then
    echo "setup: --preview needs content built from a studio folder (./play --studio DIR --preview)" >&2
    return 2
  fi
  local rc=0
  quietly "studio preview drawn by the game in $out/studio/preview/" "$out/logs/preview.log" \
    build/bin/porami --studio-preview "$out/studio" --install "$out/install" --content-root "$out/content" || rc=$?
  grep -E '^preview written' "$out/logs/preview.log" | sed 's/^/setup: /' || true
  return "$rc"
}

build_game() {
  local stamp=build/stamps/game.inputs
  if ! changed_since "$stamp" "${GAME_INPUTS[@]}" && [ -x build/bin/porami ]; then return 0; fi
  mkdir -p build/stamps
  touch "$stamp.new"
  quietly "game built" build/logs/game-build.log \
    dotnet publish src/Porami -c Release -o build/bin -nologo -v q "-clp:NoSummary" || { rm -f "$stamp.new"; return 1; }
  mv "$stamp.new" "$stamp"
}

build_tests() {
  quietly "tests built" build/logs/test-build.log \
    dotnet build tests/Porami.Tests -c Release -nologo -v q "-clp:NoSummary"
}
