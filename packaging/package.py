#!/usr/bin/env python3
"""Makes the game's packages: a Linux .tar.gz, a macOS .app bundle (zipped) and a Windows zip.

Each is a self-contained single-file build (the .NET runtime and the native libraries inside one
executable, no debug symbols) with the `assets` folder the game reads, the licence and
the README. The builds and the packages go to out/ (out/publish/RID, out/packages).

    python3 packaging/package.py                   # all three
    python3 packaging/package.py linux-x64         # one or more runtimes
    python3 packaging/package.py --skip-publish    # package what out/publish already holds
    python3 packaging/package.py --compressed      # half the executable's size on disk, about 0.2 s slower to start

Runtimes: linux-x64, linux-arm64, osx-arm64, osx-x64, win-x64, win-arm64. Every one can be built on
any machine; a macOS bundle made elsewhere is unsigned (sign it on a Mac to hand it out).
"""

import argparse
import io
import os
import shutil
import stat
import struct
import subprocess
import sys
import tarfile
import zipfile
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
PROJECT = ROOT / "src" / "Hexfill.Desktop"
PACKAGING = ROOT / "packaging"
ICONS = PACKAGING / "icons"
OUT = ROOT / "out"
DEFAULT_RUNTIMES = ["linux-x64", "osx-arm64", "win-x64"]
ICON_SIZES = [16, 24, 32, 48, 64, 128, 256, 512]

# The PNG sizes a macOS icon file holds, by the type code of each entry.
ICNS_ENTRIES = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)]


def say(text):
    print("package: " + text, flush=True)


def version():
    out = subprocess.run(["dotnet", "msbuild", str(PROJECT / "Hexfill.Desktop.csproj"), "-getProperty:Version"],
                         check=True, capture_output=True, text=True).stdout.strip()
    return out or "1.0.0"


def publish(rid, compress):
    target = OUT / "publish" / rid
    if target.exists():
        shutil.rmtree(target)
    say(f"publishing {rid} to {target.relative_to(ROOT)}")
    subprocess.run(["dotnet", "publish", str(PROJECT), "-c", "Release", "-r", rid, "--self-contained",
                    "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true",
                    f"-p:EnableCompressionInSingleFile={'true' if compress else 'false'}",
                    "-o", str(target), "--nologo", "-v", "quiet"], check=True)
    return target


def executable_name(rid):
    return "Hexfill.exe" if rid.startswith("win") else "Hexfill"


def mib(n):
    return f"{n / (1024 * 1024):.1f} MiB"


def tree_size(path):
    return sum(f.stat().st_size for f in Path(path).rglob("*") if f.is_file())


def common_files(build, rid):
    """(path in the package, source file, executable) for what every package holds."""
    files = [(executable_name(rid), build / executable_name(rid), True)]
    for f in sorted((build / "assets").rglob("*")):
        if f.is_file():
            files.append(("assets/" + f.relative_to(build / "assets").as_posix(), f, False))
    files.append(("README.md", ROOT / "README.md", False))
    files.append(("LICENSE", ROOT / "LICENSE", False))
    return files


def leftovers(build, rid):
    """Anything published beside the executable and the assets: a package must carry nothing else."""
    known = {executable_name(rid), "assets"}
    return sorted(p.name for p in build.iterdir() if p.name not in known)


def linux_package(build, rid, ver):
    name = f"hexfill-{ver}-{rid}"
    files = [(f"{name}/{path}", src, ex) for path, src, ex in common_files(build, rid)]
    files.append((f"{name}/hexfill.desktop", PACKAGING / "hexfill.desktop", False))
    for s in ICON_SIZES:
        files.append((f"{name}/icons/hicolor/{s}x{s}/apps/hexfill.png", ICONS / f"hexfill-{s}.png", False))
    files.append((f"{name}/icons/hicolor/scalable/apps/hexfill.svg", PACKAGING / "hexfill.svg", False))
    files.append((f"{name}/install.sh", PACKAGING / "install.sh", True))
    target = OUT / "packages" / f"{name}.tar.gz"
    with tarfile.open(target, "w:gz") as tar:
        for path, src, ex in files:
            info = tar.gettarinfo(str(src), arcname=path)
            info.mode = 0o755 if ex else 0o644
            info.uid = info.gid = 0
            info.uname = info.gname = ""
            with open(src, "rb") as f:
                tar.addfile(info, f)
    return target


def icns():
    """A macOS icon file made of the PNGs in packaging/icons."""
    body = b""
    for code, size in ICNS_ENTRIES:
        png = (ICONS / f"hexfill-{size}.png").read_bytes()
        body += code.encode("ascii") + struct.pack(">I", len(png) + 8) + png
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def info_plist(ver):
    return f"""<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Hexfill</string>
  <key>CFBundleDisplayName</key><string>Hexfill</string>
  <key>CFBundleIdentifier</key><string>app.hexfill.game</string>
  <key>CFBundleVersion</key><string>{ver}</string>
  <key>CFBundleShortVersionString</key><string>{ver}</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleExecutable</key><string>Hexfill</string>
  <key>CFBundleIconFile</key><string>hexfill.icns</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.puzzle-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
""".encode("utf-8")


def zip_add(z, path, data, executable):
    info = zipfile.ZipInfo(path, date_time=(2026, 1, 1, 0, 0, 0))
    info.compress_type = zipfile.ZIP_DEFLATED
    # Unix permissions in the upper half, so unzip and the macOS Finder keep the executable bit.
    info.external_attr = ((0o755 if executable else 0o644) | stat.S_IFREG) << 16
    info.create_system = 3
    z.writestr(info, data)


def macos_package(build, rid, ver):
    name = f"hexfill-{ver}-{rid}"
    target = OUT / "packages" / f"{name}.zip"
    app = "Hexfill.app/Contents"
    with zipfile.ZipFile(target, "w") as z:
        zip_add(z, f"{app}/Info.plist", info_plist(ver), False)
        zip_add(z, f"{app}/PkgInfo", b"APPL????", False)
        zip_add(z, f"{app}/Resources/hexfill.icns", icns(), False)
        for path, src, ex in common_files(build, rid):
            # The game finds its assets in the bundle's Resources folder.
            where = f"{app}/MacOS/Hexfill" if path == "Hexfill" else f"{app}/Resources/{path}"
            zip_add(z, where, src.read_bytes(), ex)
    return target


def windows_package(build, rid, ver):
    name = f"hexfill-{ver}-{rid}"
    target = OUT / "packages" / f"{name}.zip"
    with zipfile.ZipFile(target, "w") as z:
        for path, src, ex in common_files(build, rid):
            zip_add(z, f"Hexfill/{path}", src.read_bytes(), ex)
    return target


def main():
    parser = argparse.ArgumentParser(description="Makes the Linux, macOS and Windows packages of Hexfill.")
    parser.add_argument("runtimes", nargs="*", default=DEFAULT_RUNTIMES, help="runtime identifiers (default: %(default)s)")
    parser.add_argument("--skip-publish", action="store_true", help="package the builds already in out/publish")
    parser.add_argument("--compressed", action="store_true",
                        help="compress the single file: half the size on disk (the package itself is about as large), "
                             "about 0.2 s later to the first frame, since it is inflated at every start")
    args = parser.parse_args()

    if not (ROOT / "LICENSE").exists():
        sys.exit("package: LICENSE is missing")
    (OUT / "packages").mkdir(parents=True, exist_ok=True)
    ver = version()
    made = []
    for rid in args.runtimes:
        build = OUT / "publish" / rid if args.skip_publish else publish(rid, args.compressed)
        if not (build / executable_name(rid)).exists():
            sys.exit(f"package: no build for {rid} in {build}")
        extra = leftovers(build, rid)
        if extra:
            sys.exit(f"package: the {rid} build holds more than the executable and its assets: {', '.join(extra)}")
        if rid.startswith("linux"):
            target = linux_package(build, rid, ver)
        elif rid.startswith("osx"):
            target = macos_package(build, rid, ver)
        elif rid.startswith("win"):
            target = windows_package(build, rid, ver)
        else:
            sys.exit(f"package: no package kind for {rid}")
        made.append((rid, build, target))

    for rid, build, target in made:
        exe = build / executable_name(rid)
        say(f"{target.relative_to(ROOT)}: {mib(target.stat().st_size)} "
            f"(executable {mib(exe.stat().st_size)}, build with assets {mib(tree_size(build))})")


if __name__ == "__main__":
    main()
