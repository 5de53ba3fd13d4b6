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
  need "command -v nginx || test -x /usr/sbin/nginx" nginx-light || ok=1
  need "command -v curl" curl || ok=1
  need "test -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" fonts-dejavu-core || ok=1   # a font without Japanese glyphs (the font fallback tests)
  # The statistics page is tested in a real browser, driven through its WebDriver.
  need "test -x /usr/bin/chromium && test -x /usr/bin/chromedriver" chromium chromium-driver || ok=1
  return $ok
}

build_content() {
  echo "setup: generating content (seed database, artwork, bundles) in build/"
  dotnet run --project tools/Porami.ContentBuilder -c Release -- --out build
}

build_game() {
  echo "setup: building the game"
  dotnet publish src/Porami -c Release -o build/bin -nologo -v q -clp:ErrorsOnly
}

build_tests() {
  echo "setup: building the tests"
  dotnet build tests/Porami.Tests -c Release -nologo -v q "-clp:ErrorsOnly;NoSummary"
}
