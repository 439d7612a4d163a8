#!/usr/bin/env python3
"""Builds the release folders and archives a player downloads: self-contained (no .NET needed on their machine),
one executable with the native libraries and the assets beside it, named with the product version.

    python3 tools/publish.py                       # linux-x64, win-x64 and osx-arm64 into dist/
    python3 tools/publish.py --rid linux-x64       # one platform (repeat --rid for more)
    python3 tools/publish.py --out DIR --no-archive

Each platform gives dist/soakworks-<version>-<rid>/ and its archive beside it (.tar.gz for Linux and macOS,
keeping the executable bit; .zip for Windows). The version is the one in Directory.Build.props. A build that
lacks the executable, an asset folder or a native library stops the script with the missing file named.
Standard library only; needs the .NET SDK, which fetches each platform's runtime pack and the ahead-of-time
compiler (the release is precompiled: it starts faster) on the first run.
"""
import argparse
import os
import shutil
import subprocess
import sys
import tarfile
import zipfile

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
PROJECT = os.path.join(ROOT, "src", "Soakworks", "Soakworks.csproj")
RELEASE = os.path.join(ROOT, "tools", "release")

# What each platform's folder must hold besides the assets: the executable and the two native libraries.
PLATFORMS = {
    "linux-x64": {"exe": "Soakworks", "natives": ["libraylib.so", "libe_sqlite3.so"], "readme": "README-linux.txt", "archive": "tar"},
    "win-x64": {"exe": "Soakworks.exe", "natives": ["raylib.dll", "e_sqlite3.dll"], "readme": "README-windows.txt", "archive": "zip"},
    "osx-arm64": {"exe": "Soakworks", "natives": ["libraylib.dylib", "libe_sqlite3.dylib"], "readme": "README-macos.txt", "archive": "tar"},
}
ASSET_DIRS = ["maps", "data", "fonts", "localization", "sounds", "icon"]


def fail(message):
    print(f"publish: {message}", file=sys.stderr)
    sys.exit(1)


def dotnet(*args, capture=False):
    cmd = ["dotnet", *args]
    try:
        done = subprocess.run(cmd, cwd=ROOT, check=False, text=True, stdout=subprocess.PIPE if capture else None)
    except FileNotFoundError:
        fail("dotnet is not on PATH (the .NET 10 SDK is needed to build a release)")
    if done.returncode != 0:
        fail(f"'{' '.join(cmd)}' failed with exit code {done.returncode}")
    return done.stdout


def product_version():
    v = dotnet("msbuild", PROJECT, "-getProperty:Version", "-nologo", capture=True).strip()
    if not v:
        fail("no <Version> in Directory.Build.props")
    return v


def publish(rid, folder):
    if os.path.exists(folder):
        shutil.rmtree(folder)
    # The release settings (self-contained, single file, trimming) live in the project, for any RID.
    dotnet("publish", PROJECT, "-c", "Release", "-r", rid, "-o", folder, "-nologo", "-v", "quiet")


def add_extras(rid, folder, version):
    spec = PLATFORMS[rid]
    newline = "\r\n" if rid.startswith("win") else "\n"
    with open(os.path.join(RELEASE, spec["readme"]), encoding="utf-8") as f:
        text = f.read().replace("{version}", version)
    with open(os.path.join(folder, "README.txt"), "w", encoding="utf-8", newline=newline) as f:
        f.write(text)
    if rid.startswith("linux"):
        shutil.copy(os.path.join(RELEASE, "linux", "soakworks.desktop"), folder)
        script = os.path.join(folder, "install-desktop-entry.sh")
        shutil.copy(os.path.join(RELEASE, "linux", "install-desktop-entry.sh"), script)
        os.chmod(script, 0o755)


def check(rid, folder):
    spec = PLATFORMS[rid]
    need = [spec["exe"], *spec["natives"], "README.txt"] + [os.path.join("assets", d) for d in ASSET_DIRS]
    missing = [n for n in need if not os.path.exists(os.path.join(folder, n))]
    if missing:
        fail(f"{rid}: the build lacks {', '.join(missing)}")
    strays = [n for n in os.listdir(folder) if n.endswith(".pdb")]
    if strays:
        fail(f"{rid}: loose symbol files in the build: {', '.join(strays)}")
    # Readable by everyone (a folder unpacked into /opt serves every user), executable where it runs.
    runnable = {spec["exe"], "install-desktop-entry.sh"}
    for dirpath, dirnames, filenames in os.walk(folder):
        os.chmod(dirpath, 0o755)
        for name in filenames:
            os.chmod(os.path.join(dirpath, name), 0o755 if name in runnable and dirpath == folder else 0o644)


def archive(rid, folder):
    base = os.path.basename(folder)
    parent = os.path.dirname(folder)
    if PLATFORMS[rid]["archive"] == "zip":
        path = folder + ".zip"
        with zipfile.ZipFile(path, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
            for dirpath, dirnames, filenames in os.walk(folder):
                dirnames.sort()
                for name in sorted(filenames):
                    full = os.path.join(dirpath, name)
                    z.write(full, os.path.relpath(full, parent))
        return path
    path = folder + ".tar.gz"

    def owner_free(info):
        # Who built it means nothing on the player's machine; the modes (the executable bit) do.
        info.uid = info.gid = 0
        info.uname = info.gname = ""
        return info

    with tarfile.open(path, "w:gz", compresslevel=9) as t:
        t.add(folder, arcname=base, filter=owner_free)
    return path


def main():
    parser = argparse.ArgumentParser(description="Build the release folders and archives of Soakworks.")
    parser.add_argument("--rid", action="append", choices=sorted(PLATFORMS), help="a platform to build (default: all three)")
    parser.add_argument("--out", default=os.path.join(ROOT, "dist"), help="where the folders and archives go (default: dist/)")
    parser.add_argument("--no-archive", action="store_true", help="leave the folders only")
    args = parser.parse_args()

    version = product_version()
    out = os.path.abspath(args.out)
    os.makedirs(out, exist_ok=True)
    made = []
    for rid in args.rid or ["linux-x64", "win-x64", "osx-arm64"]:
        folder = os.path.join(out, f"soakworks-{version}-{rid}")
        print(f"publish: {rid} -> {folder}", flush=True)
        publish(rid, folder)
        add_extras(rid, folder, version)
        check(rid, folder)
        made.append(folder)
        if not args.no_archive:
            made.append(archive(rid, folder))
    for path in made:
        size = os.path.getsize(path) if os.path.isfile(path) else sum(
            os.path.getsize(os.path.join(d, f)) for d, _, fs in os.walk(path) for f in fs)
        print(f"  {path}  ({size / 1e6:.1f} MB)")


if __name__ == "__main__":
    main()
