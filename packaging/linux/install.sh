#!/bin/sh
# Installs Nomlings for this user (or under PREFIX): the game in PREFIX/lib/nomlings, a command
# in PREFIX/bin, the menu entry, metainfo and icons in PREFIX/share. Run again to update;
# "install.sh --uninstall" removes it all.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-"$HOME/.local"}
game="$prefix/lib/nomlings"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$game" "$prefix/bin/nomlings" "$prefix/share/applications/nomlings.desktop" \
    "$prefix/share/metainfo/org.nomlings.Nomlings.metainfo.xml"
  find "$prefix/share/icons/hicolor" -path '*/apps/nomlings.png' -delete 2>/dev/null || true
  echo "Nomlings removed from $prefix"
  exit 0
fi

rm -rf "$game"
mkdir -p "$game" "$prefix/bin"
for f in "$here"/*; do
  case "$(basename "$f")" in share | install.sh) ;; *) cp -R "$f" "$game/" ;; esac
done
ln -sf "$game/nomlings" "$prefix/bin/nomlings"
(cd "$here/share" && find . -type f) | while read -r f; do
  mkdir -p "$prefix/share/$(dirname "$f")"
  cp "$here/share/$f" "$prefix/share/$f"
done
# The menu entry starts the game by its full path, whether or not PREFIX/bin is on PATH.
sed -i "s|^Exec=nomlings|Exec=$game/nomlings|" "$prefix/share/applications/nomlings.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "Nomlings installed in $game; start it from the menu or with $prefix/bin/nomlings"
