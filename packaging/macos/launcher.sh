#!/bin/sh
# The bundle carries the game built for both Mac processors; this runs the one for this Mac
# (under Rosetta, uname says x86_64 and the Intel build runs).
here=$(cd "$(dirname "$0")" && pwd)
case "$(uname -m)" in
  arm64) exec "$here/arm64/nomlings" "$@" ;;
  *) exec "$here/x86_64/nomlings" "$@" ;;
esac
