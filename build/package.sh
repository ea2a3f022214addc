#!/usr/bin/env bash
# Makes the game's package for players on one platform, into out/packages/ (or the folder given after it):
#   build/package.sh linux     kerbside-VERSION-linux-x64.tar.gz   the executable, content, menu entry, icons, install.sh
#   build/package.sh windows   kerbside-VERSION-windows-x64.zip    Kerbside\Kerbside.exe with its icon and version
#   build/package.sh macos     kerbside-VERSION-macos-arm64.zip and kerbside-VERSION-macos-x64.zip: Kerbside.app
# Each holds one self-contained executable (the .NET runtime inside; see KerbsidePackage in src/Kerbside/Kerbside.csproj)
# with raylib's library for that platform. VERSION is the repository's one version (Directory.Build.props).
# Needs the .NET SDK and, for the zips, zip.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

platform=${1:-}
case $platform in
    linux) targets=("linux-x64 linux-x64") ;;
    windows) targets=("win-x64 windows-x64") ;;
    macos) targets=("osx-arm64 macos-arm64" "osx-x64 macos-x64") ;;
    *)
        echo "usage: build/package.sh linux|windows|macos [OUTPUT_FOLDER]" >&2
        exit 2
        ;;
esac
out=$(mkdir -p "${2:-out/packages}" && cd "${2:-out/packages}" && pwd)
work=$root/out/package-work
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ "$platform" != linux ] && ! command -v zip >/dev/null 2>&1; then
    echo "build/package.sh: zip is needed for the $platform package (apt-get install zip)" >&2
    exit 1
fi

version=$(dotnet msbuild src/Kerbside/Kerbside.csproj -getProperty:Version)

# the icon's containers, made from the pictures kept in src/Kerbside/icon
dotnet build tools/Kerbside.Icon -c Release -v quiet -nologo >/dev/null
icon_tool() { dotnet tools/Kerbside.Icon/bin/Release/net10.0/Kerbside.Icon.dll "$@" >/dev/null; }

publish() { # RID FOLDER [MSBUILD PROPERTY...]
    local rid=$1 folder=$2
    shift 2
    rm -rf "$folder"
    dotnet publish src/Kerbside/Kerbside.csproj -c Release -r "$rid" -p:KerbsidePackage=true "$@" -o "$folder" -v quiet -nologo
    # the symbols are inside the assemblies
    rm -f "$folder"/*.pdb
}

# The macOS version the executable and raylib's library need at least: the higher of the two, each read from its
# Mach-O load commands (LC_BUILD_VERSION, or LC_VERSION_MIN_MACOSX in older files), in the first 64 KB of the file.
macos_minimum() {
    local highest=0 v
    for binary in "$@"; do
        v=$(head -c 65536 "$binary" | od -A n -t u4 -v | tr -s ' ' '\n' | grep . | awk '
            { word[NR] = $1 }
            END {
                if (word[1] != 4277009103) exit   # 0xfeedfacf: a 64-bit Mach-O file
                i = 9                             # the load commands follow the 32-byte header
                for (c = 0; c < word[5]; c++) {
                    if (word[i] == 50) { v = word[i + 3] } else if (word[i] == 36) { v = word[i + 2] }
                    if (v != "") { printf "%d.%d\n", int(v / 65536), int(v / 256) % 256; exit }
                    i += word[i + 1] / 4
                }
            }')
        if [ -z "$v" ]; then
            echo "build/package.sh: $binary does not say which macOS it needs" >&2
            exit 1
        fi
        if [ "$(printf '%s\n%s\n' "$highest" "$v" | sort -V | tail -1)" = "$v" ]; then
            highest=$v
        fi
    done
    echo "$highest"
}

for target in "${targets[@]}"; do
    read -r rid name <<< "$target"
    package=kerbside-$version-$name
    stage=$work/$rid
    rm -rf "$stage"
    mkdir -p "$stage"
    case $rid in
        linux-*)
            publish "$rid" "$stage/$package"
            cp build/linux/kerbside.desktop build/linux/install.sh build/linux/uninstall.sh "$stage/$package/"
            chmod 755 "$stage/$package/Kerbside" "$stage/$package/install.sh" "$stage/$package/uninstall.sh"
            file=$out/$package.tar.gz
            tar --sort=name --owner=0 --group=0 --numeric-owner -C "$stage" -czf "$file" "$package"
            ;;
        win-*)
            icon_tool ico src/Kerbside/icon "$stage/kerbside.ico"
            publish "$rid" "$stage/Kerbside" -p:KerbsideIco="$stage/kerbside.ico"
            file=$out/$package.zip
            rm -f "$file"
            (cd "$stage" && zip -q -r -X "$file" Kerbside)
            ;;
        osx-*)
            bundle=$stage/Kerbside.app/Contents
            publish "$rid" "$bundle/MacOS"
            mkdir -p "$bundle/Resources"
            icon_tool icns src/Kerbside/icon "$bundle/Resources/kerbside.icns"
            minimum=$(macos_minimum "$bundle/MacOS/Kerbside" "$bundle/MacOS/libraylib.dylib")
            sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_SYSTEM@/$minimum/g" build/macos/Info.plist > "$bundle/Info.plist"
            printf 'APPL????' > "$bundle/PkgInfo"
            chmod 755 "$bundle/MacOS/Kerbside"
            file=$out/$package.zip
            rm -f "$file"
            (cd "$stage" && zip -q -r -y -X "$file" Kerbside.app)
            ;;
    esac
    echo "$file: $(du -k "$file" | cut -f1) KB ($(du -sk "$stage" | cut -f1) KB unpacked)"
done
