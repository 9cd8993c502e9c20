#!/usr/bin/env bash
# A release archive of the game for one system:
#   tools/publish.sh RID [dotnet publish options...]
# RID is linux-x64, win-x64, osx-arm64 or osx-x64. Writes out/Cobbleway-VERSION-RID.tar.gz
# (Linux) or .zip (Windows, macOS): a self-contained single-file game with the native raylib
# library beside it, the design data, icons and the third-party licence notices. Options after
# RID go to dotnet publish, e.g. -p:StorePageUrl=https://... for the rating popup's page.
# Needs the .NET SDK, python3 (to write zip files) and tar.
set -euo pipefail
cd "$(dirname "$0")/.."

rid="${1:-}"
case "$rid" in
    linux-x64|win-x64|osx-arm64|osx-x64) shift ;;
    *) echo "usage: tools/publish.sh linux-x64|win-x64|osx-arm64|osx-x64 [dotnet publish options]" >&2; exit 2 ;;
esac

project=src/Cobbleway.Desktop
version="$(dotnet msbuild "$project" -getProperty:Version)"
name="Cobbleway-$version-$rid"
work="out/publish/$rid"
rm -rf "$work"
mkdir -p "$work"

echo "== icons"
dotnet run --project tools/Cobbleway.Icons -c Release -v q -- "$work/icons" >/dev/null

echo "== dotnet publish $rid ($version)"
icon=()
[ "$rid" = win-x64 ] && icon=("-p:ApplicationIcon=$PWD/$work/icons/cobbleway.ico")
dotnet publish "$project" -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:DebugType=none -p:DebugSymbols=false \
    "${icon[@]}" "$@" -o "$work/bin" -v q -nologo

case "$rid" in
    win-*) exe=Cobbleway.exe; native=raylib.dll ;;
    osx-*) exe=Cobbleway; native=libraylib.dylib ;;
    *) exe=Cobbleway; native=libraylib.so ;;
esac
for f in "$exe" "$native" data/settings.json; do
    [ -e "$work/bin/$f" ] || { echo "publish: $f is missing from the build" >&2; exit 1; }
done

# The .NET runtime's licence and notices come from the runtime pack the game was built with.
packs="$(dotnet msbuild "$project" -getProperty:NuGetPackageRoot)"
runtime="$(dotnet msbuild "$project" -getProperty:BundledNETCoreAppPackageVersion -p:RuntimeIdentifier="$rid")"
runtime_pack="${packs%/}/microsoft.netcore.app.runtime.$rid/$runtime"
licences() {
    mkdir -p "$1"
    cp packaging/licenses/THIRD-PARTY-NOTICES.txt "$1/"
    cp "$runtime_pack/LICENSE.TXT" "$1/dotnet-LICENSE.txt"
    cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$1/dotnet-THIRD-PARTY-NOTICES.txt"
    chmod 644 "$1"/*
}

# zip keeping each file's mode, so the executable stays executable once unpacked.
zip_folder() {
    python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
out, root = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for top in sorted(os.listdir(root)):
        base = os.path.join(root, top)
        paths = [base] if os.path.isfile(base) else []
        for d, dirs, files in os.walk(base):
            dirs.sort()
            paths += [os.path.join(d, x) for x in sorted(dirs)] + [os.path.join(d, f) for f in sorted(files)]
        for p in paths:
            rel = os.path.relpath(p, root).replace(os.sep, "/")
            if os.path.isdir(p):
                info = zipfile.ZipInfo(rel + "/")
                info.external_attr = (0o40755 << 16) | 0x10
                z.writestr(info, b"")
            else:
                info = zipfile.ZipInfo.from_file(p, rel)
                info.external_attr = (os.stat(p).st_mode & 0xFFFF) << 16
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(p, "rb") as f:
                    z.writestr(info, f.read())
PY
}

stage="$work/stage"
mkdir -p "$stage"
case "$rid" in
    linux-*)
        dir="$stage/$name"
        mkdir -p "$dir/icons"
        cp "$work/bin/$exe" "$work/bin/$native" "$dir/"
        cp -r "$work/bin/data" "$dir/"
        cp "$work"/icons/cobbleway-*.png "$dir/icons/"
        cp packaging/linux/cobbleway.desktop packaging/linux/install.sh "$dir/"
        sed "s/@VERSION@/$version/" packaging/linux/com.halvex.cobbleway.metainfo.xml > "$dir/com.halvex.cobbleway.metainfo.xml"
        chmod 755 "$dir/$exe" "$dir/install.sh"
        chmod 644 "$dir/$native"
        chmod -R u=rwX,go=rX "$dir/data"
        licences "$dir/LICENSES"
        archive="out/$name.tar.gz"
        tar --owner=0 --group=0 -czf "$archive" -C "$stage" "$name"
        ;;
    win-*)
        dir="$stage/$name"
        mkdir -p "$dir"
        cp "$work/bin/$exe" "$work/bin/$native" "$dir/"
        cp -r "$work/bin/data" "$dir/"
        chmod 644 "$dir/$native"
        licences "$dir/LICENSES"
        archive="out/$name.zip"
        rm -f "$archive"
        zip_folder "$archive" "$stage"
        ;;
    osx-*)
        app="$stage/Cobbleway.app/Contents"
        mkdir -p "$app/MacOS" "$app/Resources"
        sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
        printf 'APPL????' > "$app/PkgInfo"
        # The executable and the library keep the signatures they were built with (ad hoc):
        # copied, never changed, so Apple Silicon runs them.
        cp "$work/bin/$exe" "$work/bin/$native" "$app/MacOS/"
        chmod 755 "$app/MacOS/$exe"
        chmod 644 "$app/MacOS/$native"
        cp "$work/icons/cobbleway.icns" "$app/Resources/"
        cp -r "$work/bin/data" "$app/Resources/"
        licences "$app/Resources/LICENSES"
        archive="out/$name.zip"
        rm -f "$archive"
        zip_folder "$archive" "$stage"
        ;;
esac
echo "== wrote $archive ($(du -h "$archive" | cut -f1))"
