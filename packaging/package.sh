#!/usr/bin/env bash
# Builds the player packages into artifacts/packages/:
#   nomlings-<version>-linux-x64.tar.gz   the game folder, a .desktop file, AppStream metainfo,
#                                        hicolor icons and an install script
#   nomlings-<version>-win-x64.zip        the game folder (nomlings.exe is windowed, icon inside)
#   nomlings-<version>-macos.zip          nomlings-<version>.app for both Mac processors (Info.plist,
#                                        icon; not notarised)
#
#   nomlings-<version>-linux-arm64.tar.gz the same for 64-bit ARM (named only: its raylib, below)
#
# Usage: packaging/package.sh [linux-x64] [linux-arm64] [win-x64] [macos]   (default: all but linux-arm64)
#
# What each step needs, and what it does without it:
#   every step     the .NET SDK (dotnet) and the NuGet packages it restores
#   Native AOT     clang (and lld) on a Linux machine for linux-x64, the same OS for the others;
#                  without them, or for another OS, the build is trimmed single-file instead
#   .tar.gz        tar and gzip
#   .zip           zip; else python3's zipfile
#   checks         desktop-file-validate and appstreamcli validate, when installed (skipped
#                  otherwise); python3 for the macOS bundle's check (packaging/macos/check-app.py)
#   macOS          lipo (Apple's or LLVM's llvm-lipo, apt-get install llvm) merges the native
#                  libraries into one universal copy; without it each processor keeps its own.
#                  Signing: the .NET SDK signs each program ad hoc, as Apple silicon requires;
#                  the bundle itself is neither sealed nor notarised (see the README).
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

targets=("$@")
[ "${#targets[@]}" -gt 0 ] || targets=(linux-x64 win-x64 macos)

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
    (cd "$parent" && zip -qry -X "$archive" "$name")
  elif need python3; then
    say "no zip here; using python3's zipfile"
    (cd "$parent" && python3 - "$archive" "$name" <<'PY'
import os, stat, sys, time, zipfile
archive, root = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, dirs, files in os.walk(root):
        for f in sorted(files + [d for d in dirs if os.path.islink(os.path.join(folder, d))]):
            path = os.path.join(folder, f)
            mode = os.lstat(path).st_mode
            if stat.S_ISLNK(mode):
                # Stored as links, as zip -y does, so the bundle's shared folders stay shared.
                info = zipfile.ZipInfo(path, time.localtime(os.lstat(path).st_mtime)[:6])
                info.create_system = 3
                info.external_attr = (mode & 0xFFFF) << 16
                z.writestr(info, os.readlink(path))
                continue
            info = zipfile.ZipInfo.from_file(path)
            info.external_attr = (mode & 0xFFFF) << 16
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

# Raylib-cs carries no raylib for linux-arm64, and no registry here has raylib 5.5 built for it
# (Debian has raylib only as 6.0, whose ABI is not the one Raylib-cs binds). A raylib 5.5 built
# for aarch64 can be named in RAYLIB_LINUX_ARM64; it is checked and goes into the package.
arm64_raylib() { # folder
  local lib=${RAYLIB_LINUX_ARM64:-}
  if [ -z "$lib" ]; then
    say "linux-arm64: no raylib 5.5 for arm64 (RAYLIB_LINUX_ARM64 names none): the window needs the player's own; the subcommands play without it"
    return 0
  fi
  local soname
  soname=$(readelf -d "$lib" 2>/dev/null | sed -n 's/.*Library soname: \[\(.*\)\]/\1/p')
  [ "$soname" = libraylib.so.550 ] || { say "linux-arm64: $lib is not raylib 5.5 (soname '${soname:-none}', not libraylib.so.550)"; return 1; }
  install -m755 "$lib" "$1/libraylib.so"
  say "linux-arm64: bundled raylib 5.5 from $lib"
}

elf_arch_check() { # folder machine (as readelf names it)
  local file bad=0
  while IFS= read -r -d '' file; do
    if head -c 4 "$file" | grep -q $'^\x7fELF'; then
      local machine
      machine=$(readelf -h "$file" | sed -n 's/^ *Machine: *//p')
      [ "$machine" = "$2" ] || { say "$file is built for $machine, not $2"; bad=1; }
    fi
  done < <(find "$1" -type f -print0)
  return "$bad"
}

linux() { # rid
  local rid=$1
  local name="nomlings-$version-$rid"
  local root="$work/$name"
  publish "$rid" "$root"
  [ "$rid" = linux-arm64 ] && arm64_raylib "$root"
  if need readelf; then
    elf_arch_check "$root" "$([ "$rid" = linux-arm64 ] && echo AArch64 || echo 'Advanced Micro Devices X86-64')"
  else
    say "$rid: no readelf (binutils): the processor of the binaries is not checked"
  fi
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

lipo_tool() { # the first lipo here: Apple's, or LLVM's (Debian names it llvm-lipo-NN)
  local candidate
  for candidate in lipo llvm-lipo $(compgen -c llvm-lipo- | sort -rV); do
    if need "$candidate"; then echo "$candidate"; return; fi
  done
}

# One bundle for both Mac processors. A single-file .NET program can't be merged into one
# universal Mach-O (its bundled assemblies sit past the end of the machine code), so each
# processor keeps its own program under Contents/MacOS/<arch>/ and Contents/MacOS/nomlings is a
# shell launcher that runs the right one. The native libraries are merged with lipo into one
# universal copy in Contents/Frameworks, and the content folder is shared from Resources; both
# are linked beside each program, where it looks for them.
macos() {
  local app="nomlings-$version.app"
  local stage="$work/macos"
  local contents="$stage/$app/Contents"
  local lipo
  lipo=$(lipo_tool)
  [ -n "$lipo" ] || say "macOS: no lipo (apt-get install llvm): each processor's folder keeps its own copy of the native libraries"
  mkdir -p "$contents/MacOS" "$contents/Resources" "$contents/Frameworks"
  local rid arch
  for rid in osx-arm64 osx-x64; do
    publish "$rid" "$work/$rid"
  done
  diff -r "$work/osx-arm64/content" "$work/osx-x64/content" >/dev/null || { say "macOS: the two builds carry different content"; return 1; }
  cp -R "$work/osx-arm64/content" "$contents/Resources/content"
  notices "$contents/Resources"
  cp packaging/icons/nomlings.icns "$contents/Resources/"
  for rid in osx-arm64 osx-x64; do
    arch=${rid#osx-}
    [ "$arch" = x64 ] && arch=x86_64
    local dir="$contents/MacOS/$arch"
    mkdir -p "$dir"
    install -m755 "$work/$rid/nomlings" "$dir/nomlings"
    ln -s ../../Resources/content "$dir/content"
    local file
    for file in "$work/$rid"/*; do
      case "$(basename "$file")" in
        nomlings | content | LICENSE | THIRD-PARTY-NOTICES.md) ;;
        *.dylib)
          if [ -n "$lipo" ]; then ln -s "../../Frameworks/$(basename "$file")" "$dir/"; else cp "$file" "$dir/"; fi ;;
        *) say "macOS: $rid published $(basename "$file"), which the bundle has no place for"; return 1 ;;
      esac
    done
  done
  if [ -n "$lipo" ]; then
    local lib
    for lib in "$work/osx-arm64"/*.dylib; do
      local name
      name=$(basename "$lib")
      if cmp -s "$lib" "$work/osx-x64/$name"; then
        cp "$lib" "$contents/Frameworks/$name" # already universal
      else
        "$lipo" -create "$lib" "$work/osx-x64/$name" -output "$contents/Frameworks/$name"
      fi
    done
  else
    rmdir "$contents/Frameworks"
  fi
  install -m755 packaging/macos/launcher.sh "$contents/MacOS/nomlings"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$contents/Info.plist"
  printf 'APPL????' > "$contents/PkgInfo"
  if need python3; then python3 packaging/macos/check-app.py "$stage/$app" "$version"; else say "macOS: no python3: the bundle is not checked"; fi
  zip_folder "$stage" "$app" "$out/nomlings-$version-macos.zip"
  say "wrote $out/nomlings-$version-macos.zip ($(du -h "$out/nomlings-$version-macos.zip" | cut -f1))"
}

for t in "${targets[@]}"; do
  case "$t" in
    linux-x64 | linux-arm64) linux "$t" ;;
    win-x64) windows ;;
    macos) macos ;;
    *) say "unknown target $t (linux-x64, linux-arm64, win-x64, macos)"; exit 2 ;;
  esac
done
