#!/usr/bin/env python3
"""Checks an assembled macOS bundle before it is zipped: the Info.plist keys Finder and
Launch Services read, the launcher and the build it runs for each processor, the processor of
every program and library each build loads, ad hoc signatures where Apple silicon demands
them, the oldest macOS any of them needs against LSMinimumSystemVersion, and links that stay
inside the bundle.

Usage: check-app.py BUNDLE.app VERSION    (exit 1 with one line per problem)
"""
import os
import plistlib
import struct
import sys

ARCHS = {0x0100000C: "arm64", 0x01000007: "x86_64"}
LC_CODE_SIGNATURE = 0x1D
LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
PLATFORM_MACOS = 1


def version_tuple(text):
    parts = [int(part) for part in text.split(".")]
    return tuple((parts + [0, 0, 0])[:3])


def encoded_version(value):
    return (value >> 16, (value >> 8) & 0xFF, value & 0xFF)


def slices(data):
    """(arch, offset) of each Mach-O slice in a thin or fat file; [] when it is no Mach-O."""
    if data[:4] == b"\xca\xfe\xba\xbe":
        count = struct.unpack_from(">I", data, 4)[0]
        found = []
        for i in range(count):
            cpu, _, offset, _, _ = struct.unpack_from(">iiIII", data, 8 + 20 * i)
            found.append((ARCHS.get(cpu & 0xFFFFFFFF, hex(cpu)), offset))
        return found
    if data[:4] == b"\xcf\xfa\xed\xfe":
        cpu = struct.unpack_from("<I", data, 4)[0]
        return [(ARCHS.get(cpu, hex(cpu)), 0)]
    return []


def slice_facts(data, offset):
    """The slice's oldest macOS (or None) and whether it carries a code signature."""
    ncmds = struct.unpack_from("<I", data, offset + 16)[0]
    at = offset + 32
    minimum, signed = None, False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        if cmd == LC_BUILD_VERSION:
            platform, minos = struct.unpack_from("<II", data, at + 8)
            if platform == PLATFORM_MACOS:
                minimum = encoded_version(minos)
        elif cmd == LC_VERSION_MIN_MACOSX:
            minimum = encoded_version(struct.unpack_from("<I", data, at + 8)[0])
        elif cmd == LC_CODE_SIGNATURE:
            signed = True
        at += size
    return minimum, signed


def main(bundle, version):
    problems = []
    contents = os.path.join(bundle, "Contents")
    real_bundle = os.path.realpath(bundle)
    with open(os.path.join(contents, "Info.plist"), "rb") as f:
        info = plistlib.load(f)

    for key in ("CFBundleName", "CFBundleDisplayName", "CFBundleIdentifier", "CFBundleExecutable", "CFBundleIconFile",
                "CFBundlePackageType", "LSMinimumSystemVersion"):
        if not info.get(key):
            problems.append(f"Info.plist: {key} is missing")
    for key in ("CFBundleVersion", "CFBundleShortVersionString"):
        if info.get(key) != version:
            problems.append(f"Info.plist: {key} is {info.get(key)!r}, not the build's {version}")
    if info.get("CFBundlePackageType") != "APPL":
        problems.append("Info.plist: CFBundlePackageType is not APPL")
    icon = os.path.join(contents, "Resources", info.get("CFBundleIconFile", ""))
    with open(icon, "rb") as f:
        if f.read(4) != b"icns":
            problems.append(f"{icon}: not an icns file")

    launcher = os.path.join(contents, "MacOS", info.get("CFBundleExecutable", ""))
    if not os.access(launcher, os.X_OK):
        problems.append(f"{launcher}: CFBundleExecutable is not an executable file")
    else:
        with open(launcher, "rb") as f:
            text = f.read().decode("utf-8", "replace")
        for arch in ("arm64", "x86_64"):
            if f'"$here/{arch}/nomlings"' not in text:
                problems.append(f"{launcher}: runs no {arch} build")

    minimum_system = version_tuple(info.get("LSMinimumSystemVersion", "0"))
    needed = (0, 0, 0)
    for arch in ("arm64", "x86_64"):
        folder = os.path.join(contents, "MacOS", arch)
        if not os.path.isfile(os.path.join(folder, "nomlings")):
            problems.append(f"{folder}: no nomlings program")
            continue
        if not os.path.isdir(os.path.join(folder, "content", "configs")) or not os.path.isdir(os.path.join(folder, "content", "levels")):
            problems.append(f"{folder}: the content folder is not beside the program")
        for name in sorted(os.listdir(folder)):
            path = os.path.join(folder, name)
            if not os.path.isfile(path):
                continue
            with open(path, "rb") as f:
                data = f.read()
            found = dict(slices(data))
            if not found:
                continue
            if arch not in found:
                problems.append(f"{path}: has no {arch} code (it has {', '.join(found) or 'none'})")
                continue
            oldest, signed = slice_facts(data, found[arch])
            if arch == "arm64" and not signed:
                problems.append(f"{path}: the arm64 code is not signed; Apple silicon will not run it")
            if oldest is not None:
                needed = max(needed, oldest)
                if oldest > minimum_system:
                    problems.append(f"{path}: needs macOS {'.'.join(map(str, oldest))}, newer than LSMinimumSystemVersion {info['LSMinimumSystemVersion']}")

    for folder, dirs, files in os.walk(bundle):
        for name in dirs + files:
            path = os.path.join(folder, name)
            if os.path.islink(path):
                target = os.path.realpath(path)
                if not os.path.exists(target) or os.path.commonpath([target, real_bundle]) != real_bundle:
                    problems.append(f"{path}: links to {os.readlink(path)}, outside the bundle or nowhere")

    for p in problems:
        print(f"check-app: {p}")
    if not problems:
        print(f"check-app: {os.path.basename(bundle)} holds arm64 and x86_64 builds; its programs need macOS {'.'.join(map(str, needed))} at least, and it asks for {info['LSMinimumSystemVersion']}")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2]))
