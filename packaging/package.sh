#!/usr/bin/env bash
# Builds the player packages into artifacts/packages/:
#   nomlings-<version>-linux-x64.tar.gz   the game folder, a .desktop file, AppStream metainfo,
#                                        hicolor icons and an install script
#   nomlings-<version>-win-x64.zip        the game folder (nomlings.exe is windowed, icon inside)
#   nomlings-<version>-osx-arm64.zip      nomlings-<version>.app (Info.plist, icon; unsigned)
#   nomlings-<version>-osx-x64.zip        the same for Intel Macs
#
# Usage: packaging/package.sh [linux-x64] [win-x64] [osx-arm64] [osx-x64]   (default: all four)
#
# What each step needs, and what it does without it:
#   every step     the .NET SDK (dotnet) and the NuGet packages it restores
#   Native AOT     clang (and lld) on a Linux machine for linux-x64, the same OS for the others;
#                  without them, or for another OS, the build is trimmed single-file instead
#   .tar.gz        tar and gzip
#   .zip           zip; else python3's zipfile
#   checks         desktop-file-validate and appstreamcli validate, when installed (skipped otherwise)
#   macOS signing  none here: the .app is unsigned. Apple silicon runs only signed code, so a player
#                  signs it once ad hoc (codesign --force --deep -s - nomlings-<version>.app); ldid,
#                  when installed, does that here instead.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

targets=("$@")
[ "${#targets[@]}" -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)

need() { command -v "$1" >/dev/null 2>&1; }
say() { echo "package: $*"; }

need dotnet || { say "needs the .NET SDK (dotnet) on PATH"; exit 1; }
version=$(dotnet msbuild app/Nomlings.App.csproj -getProperty:Version -p:Configuration=Release | tr -d '[:space:]')
[ -n "$version" ] || { say "could not read the version from Directory.Build.props"; exit 1; }
out="$repo/artifacts/packages"
work="$repo/artifacts/packaging"
mkdir -p "$out"
rm -rf "$work"
mkdir -p "$work"
say "version $version, into $out"

publish() { # rid folder
  local rid=$1
  local dir=$2
  if [ "$rid" = linux-x64 ] && [ "$(uname -s)" = Linux ] && ! need clang; then
    say "$rid: no clang here, so no Native AOT: building trimmed single-file (apt-get install clang lld for AOT)"
  fi
  dotnet publish app/Nomlings.App.csproj -c Release -r "$rid" -o "$dir" --nologo -v quiet
  say "$rid: published $(du -sh "$dir" | cut -f1) into $dir"
}

zip_folder() { # parent name archive
  local parent=$1
  local name=$2
  local archive=$3
  rm -f "$archive"
  if need zip; then
    (cd "$parent" && zip -qr -X "$archive" "$name")
  elif need python3; then
    say "no zip here; using python3's zipfile"
    (cd "$parent" && python3 - "$archive" "$name" <<'PY'
import os, stat, sys, zipfile
archive, root = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(root):
        for f in sorted(files):
            path = os.path.join(folder, f)
            info = zipfile.ZipInfo.from_file(path)
            info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
            with open(path, "rb") as data:
                z.writestr(info, data.read(), zipfile.ZIP_DEFLATED)
PY
    )
  else
    say "needs zip or python3 to write $archive"; return 1
  fi
}

notices() { # folder
  cp "$repo/LICENSE" "$repo/THIRD-PARTY-NOTICES.md" "$repo/README.md" "$1/"
}

linux() {
  local name="nomlings-$version-linux-x64"
  local root="$work/$name"
  publish linux-x64 "$root"
  notices "$root"
  local share="$root/share"
  install -Dm644 packaging/linux/nomlings.desktop "$share/applications/nomlings.desktop"
  mkdir -p "$share/metainfo"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" packaging/linux/org.nomlings.Nomlings.metainfo.xml \
    > "$share/metainfo/org.nomlings.Nomlings.metainfo.xml"
  for png in content/icons/nomlings-*.png; do
    local size=${png##*-}; size=${size%.png}
    install -Dm644 "$png" "$share/icons/hicolor/${size}x${size}/apps/nomlings.png"
  done
  install -Dm755 packaging/linux/install.sh "$root/install.sh"
  if need desktop-file-validate; then desktop-file-validate "$share/applications/nomlings.desktop"; else say "desktop-file-validate not installed: .desktop file not checked"; fi
  if need appstreamcli; then appstreamcli validate --no-net --explain "$share/metainfo/org.nomlings.Nomlings.metainfo.xml" || say "appstreamcli found problems (above)"; else say "appstreamcli not installed: metainfo not checked"; fi
  tar -C "$work" -czf "$out/$name.tar.gz" "$name"
  say "wrote $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
}

windows() {
  local name="nomlings-$version-win-x64"
  local root="$work/$name"
  publish win-x64 "$root"
  notices "$root"
  zip_folder "$work" "$name" "$out/$name.zip"
  say "wrote $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
}

macos() { # rid
  local rid=$1
  local app="nomlings-$version.app"
  local stage="$work/$rid"
  local contents="$stage/$app/Contents"
  publish "$rid" "$contents/MacOS"
  notices "$contents/MacOS"
  mkdir -p "$contents/Resources"
  cp packaging/icons/nomlings.icns "$contents/Resources/"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$contents/Info.plist"
  printf 'APPL????' > "$contents/PkgInfo"
  if need ldid; then
    ldid -S "$contents/MacOS/nomlings" && say "$rid: signed ad hoc with ldid"
  else
    say "$rid: unsigned (no ldid here); a player signs it once: codesign --force --deep -s - $app"
  fi
  zip_folder "$stage" "$app" "$out/nomlings-$version-$rid.zip"
  say "wrote $out/nomlings-$version-$rid.zip ($(du -h "$out/nomlings-$version-$rid.zip" | cut -f1))"
}

for t in "${targets[@]}"; do
  case "$t" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64 | osx-x64) macos "$t" ;;
    *) say "unknown target $t (linux-x64, win-x64, osx-arm64, osx-x64)"; exit 2 ;;
  esac
done
