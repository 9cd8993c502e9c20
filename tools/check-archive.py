#!/usr/bin/env python3
"""Checks a release archive written by tools/publish.sh:
    tools/check-archive.py ARCHIVE RID VERSION [ICON_PNG]
The executable, the native library, the design data, the icon, the licence notices and, per
system, what a player's system needs of them (run bits, a windowed Windows program with its icon
and DPI manifest, a macOS bundle with signed native code). Exit 1 with one line per problem."""
import io, json, os, plistlib, struct, sys, tarfile, zipfile

archive, rid, version = sys.argv[1], sys.argv[2], sys.argv[3]
icon_png = open(sys.argv[4], "rb").read() if len(sys.argv) > 4 else None
problems = []
def fail(msg): problems.append(msg)

DATA = ["settings.json", "coefficients.json", "effects.json", "managers.json", "manager_costs.json",
        "upgrade_params.json", "entrance.json", "gate_common.json", "gates.json", "station_common.json",
        "stations.json", "town.json", "gifts.json", "services.json"]
LICENCES = ["THIRD-PARTY-NOTICES.txt", "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt"]

if not os.path.basename(archive).startswith(f"Cobbleway-{version}-{rid}."):
    fail(f"{archive}: the name does not carry the version {version} and {rid}")

files = {}   # path -> (mode, bytes)
if archive.endswith(".tar.gz"):
    with tarfile.open(archive) as t:
        for m in t.getmembers():
            if m.isfile(): files[m.name] = (m.mode, t.extractfile(m).read())
else:
    with zipfile.ZipFile(archive) as z:
        for i in z.infolist():
            if not i.is_dir(): files[i.filename] = ((i.external_attr >> 16) & 0o7777, z.read(i))

def need(path, what):
    if path not in files:
        fail(f"{path} ({what}) is missing")
        return None
    return files[path]

def macho(data, path, signed):
    magic = struct.unpack("<I", data[:4])[0]
    if magic != 0xFEEDFACF:
        fail(f"{path} is not a 64-bit Mach-O file"); return
    cpu = struct.unpack("<I", data[4:8])[0]
    want = 0x0100000C if rid == "osx-arm64" else 0x01000007
    if cpu != want: fail(f"{path} is built for the wrong processor ({cpu:#x})")
    ncmds, off, cmds = struct.unpack("<I", data[16:20])[0], 32, []
    for _ in range(ncmds):
        cmd, size = struct.unpack("<II", data[off:off + 8]); cmds.append(cmd); off += size
    if signed and 0x1D not in cmds: fail(f"{path} carries no code signature (Apple Silicon refuses it)")

def pe(data, path):
    if data[:2] != b"MZ":
        fail(f"{path} is not a Windows program"); return None
    at = struct.unpack("<I", data[0x3C:0x40])[0]
    if data[at:at + 4] != b"PE\0\0":
        fail(f"{path} has no PE header"); return None
    return struct.unpack("<H", data[at + 24 + 68:at + 24 + 70])[0]   # the optional header's subsystem

def common(root, data_dir, licence_dir):
    for d in DATA:
        f = need(f"{data_dir}/{d}", "design data")
        if f and d.endswith(".json") and d == "settings.json" and b"store.example" in f[1]:
            fail(f"{data_dir}/settings.json names a placeholder store page")
    for p in files:
        if p.startswith(data_dir + "/") and p.endswith("README.md"): fail(f"{p}: the designers' notes ship in the build")
    for l in LICENCES:
        f = need(f"{licence_dir}/{l}", "licence notice")
        if f and len(f[1]) < 500: fail(f"{licence_dir}/{l} is nearly empty")
    notices = files.get(f"{licence_dir}/THIRD-PARTY-NOTICES.txt", (0, b""))[1]
    for name in (b"raylib", b"Raylib-cs", b"GLFW", b".NET"):
        if name not in notices: fail(f"the third-party notices do not name {name.decode()}")

if rid.startswith("linux"):
    root = f"Cobbleway-{version}-{rid}"
    exe = need(f"{root}/Cobbleway", "executable")
    if exe:
        if exe[1][:4] != b"\x7fELF": fail("Cobbleway is not an ELF executable")
        if exe[0] & 0o111 != 0o111: fail(f"Cobbleway is not executable for everyone (mode {exe[0]:o})")
    lib = need(f"{root}/libraylib.so", "native library")
    if lib and lib[1][:4] != b"\x7fELF": fail("libraylib.so is not an ELF library")
    desktop = need(f"{root}/cobbleway.desktop", "menu entry")
    if desktop and b"Icon=cobbleway" not in desktop[1]: fail("cobbleway.desktop names no icon")
    for s in (16, 32, 48, 64, 128, 256, 512):
        f = need(f"{root}/icons/cobbleway-{s}.png", "icon")
        if f and f[1][:8] != b"\x89PNG\r\n\x1a\n": fail(f"icons/cobbleway-{s}.png is not a PNG")
    inst = need(f"{root}/install.sh", "user install")
    if inst and inst[0] & 0o100 == 0: fail("install.sh is not executable")
    meta = need(f"{root}/com.halvex.cobbleway.metainfo.xml", "metainfo")
    if meta and f'version="{version}"'.encode() not in meta[1]: fail("the metainfo does not carry the version")
    common(root, f"{root}/data", f"{root}/LICENSES")
elif rid.startswith("win"):
    root = f"Cobbleway-{version}-{rid}"
    exe = need(f"{root}/Cobbleway.exe", "executable")
    if exe:
        subsystem = pe(exe[1], "Cobbleway.exe")
        if subsystem is not None and subsystem != 2: fail(f"Cobbleway.exe is a console program (subsystem {subsystem}), not a windowed one")
        if icon_png and icon_png not in exe[1]: fail("Cobbleway.exe does not carry the game's icon")
        if b"PerMonitorV2" not in exe[1]: fail("Cobbleway.exe carries no DPI manifest")
    lib = need(f"{root}/raylib.dll", "native library")
    if lib: pe(lib[1], "raylib.dll")
    common(root, f"{root}/data", f"{root}/LICENSES")
else:
    c = "Cobbleway.app/Contents"
    plist = need(f"{c}/Info.plist", "bundle description")
    if plist:
        info = plistlib.loads(plist[1])
        if info.get("CFBundleExecutable") != "Cobbleway": fail("Info.plist names another executable")
        if info.get("CFBundleShortVersionString") != version: fail(f"Info.plist carries version {info.get('CFBundleShortVersionString')}, not {version}")
        if info.get("CFBundleIconFile") != "cobbleway": fail("Info.plist names no icon")
        if info.get("NSHighResolutionCapable") is not True: fail("Info.plist does not ask for a high-resolution window")
    exe = need(f"{c}/MacOS/Cobbleway", "executable")
    if exe:
        if exe[0] & 0o111 != 0o111: fail(f"MacOS/Cobbleway is not executable (mode {exe[0]:o})")
        macho(exe[1], "MacOS/Cobbleway", signed=True)
    lib = need(f"{c}/MacOS/libraylib.dylib", "native library")
    if lib: macho(lib[1], "MacOS/libraylib.dylib", signed=rid == "osx-arm64")
    icns = need(f"{c}/Resources/cobbleway.icns", "icon")
    if icns and icns[1][:4] != b"icns": fail("cobbleway.icns is not an icon family")
    common("Cobbleway.app", f"{c}/Resources/data", f"{c}/Resources/LICENSES")

for p in problems: print(f"CI: {archive}: {p}")
if problems: sys.exit(1)
print(f"{archive}: {len(files)} files, contents as a player's system needs them")
