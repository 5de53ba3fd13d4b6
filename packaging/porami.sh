#!/bin/sh
# Starts Porami from wherever this folder was unpacked; options are passed on (see README.txt).
here="$(cd "$(dirname "$0")" && pwd)"
exec "$here/bin/porami" --install "$here/install" @CONTENT@ "$@"
