#!/usr/bin/env bash
# Makes a player's download for one system, from a clone with the .NET SDK and nothing else:
#
#   build/release.sh RID [--native]
#
#   linux-x64             dist/palisade-VERSION-linux-x64.tar.gz  compiled ahead of time: the program,
#                         libraylib.so, libe_sqlite3.so, the icon, a desktop file and its installer, a README
#   win-x64               dist/palisade-VERSION-win-x64.zip       palisade.exe (icon inside), raylib.dll,
#                         e_sqlite3.dll, a README
#   osx-x64, osx-arm64    dist/palisade-VERSION-RID.zip           Palisade.app (Info.plist, icon, libraries), a README
#
# Windows and macOS cannot be compiled ahead of time from another system: they are self-contained
# single files compiled ReadyToRun (the runtime inside, no SDK or runtime needed to play). Every
# warning of the publish, the native compiler's included, stops the release. VERSION is the
# project's <Version>; the program's --version adds the commit.
#
# --native (linux-x64 only) compiles for this machine's processor (every instruction set it has), for
# a build of your own that runs long headless jobs: the result may not start on another machine, and
# its archive is named ...-linux-x64-native.tar.gz.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
usage="usage: build/release.sh linux-x64|win-x64|osx-x64|osx-arm64 [--native]"

rid="${1:-}"
native=false
case "${2:-}" in
    "") ;;
    --native) native=true ;;
    *) echo "$usage" >&2; exit 2 ;;
esac
[[ $# -le 2 ]] || { echo "$usage" >&2; exit 2; }
case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) echo "$usage" >&2; exit 2 ;;
esac
if $native && [[ "$rid" != linux-x64 ]]; then
    echo "release: --native is for linux-x64, compiled on the machine it is for" >&2
    exit 2
fi
command -v dotnet >/dev/null 2>&1 || { echo "release: the .NET SDK (dotnet) is not on PATH" >&2; exit 1; }
if [[ "$rid" == linux-* ]] && ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
    echo "release: the native compiler links with clang or gcc, and neither is on PATH (apt-get install clang)" >&2
    exit 1
fi

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

started=$SECONDS
project="$root/src/Palisade/Palisade.csproj"
version="$(dotnet msbuild "$project" -nologo -getProperty:Version)"
name="palisade-$version-$rid"
$native && name="$name-native"
work="$root/obj/release/$rid"
publish="$work/publish"
stage="$work/$name"
icons="$work/icons"
dist="$root/dist"
rm -rf "$work"
mkdir -p "$work" "$dist"

if command -v git >/dev/null 2>&1 && [[ -n "$(git -C "$root" status --porcelain 2>/dev/null)" ]]; then
    echo "release: warning: the work tree has changes not committed; the version names the last commit only" >&2
fi

echo "release: $name: painting the icon"
dotnet run --project "$root/build/Packager/Packager.csproj" -c Release -v quiet -- icons "$icons"

echo "release: $name: publishing"
options=(-c Release -r "$rid" -p:PalisadeRelease=true -p:PalisadeIcon="$icons/palisade.ico" -o "$publish" -warnaserror -nologo)
$native && options+=(-p:IlcInstructionSet=native)
status=0
dotnet publish "$project" "${options[@]}" >"$work/publish.log" 2>&1 || status=$?
# The native compiler's and linker's own warnings are not all MSBuild warnings: any line saying so fails the release.
if [[ $status -ne 0 ]] || grep -qE '(^|: )[Ww]arning( [A-Za-z]+[0-9]+)?:' "$work/publish.log"; then
    cat "$work/publish.log" >&2
    echo "release: the publish failed or warned (log above; $work/publish.log)" >&2
    exit 1
fi

# The build's name as --version prints it: the version and the commit the compiler was given.
build="$(grep -rho 'AssemblyInformationalVersionAttribute("[^"]*")' "$root/src/Palisade/obj/Release/net10.0/$rid/" \
    | head -n 1 | sed 's/.*("\(.*\)")/\1/')"
[[ -n "$build" ]] || build="$version"

need() {
    local f
    for f in "$@"; do
        [[ -f "$publish/$f" ]] || { echo "release: the publish made no $f" >&2; exit 1; }
    done
}

# Writes a packaging template with the version and build filled in (CRLF line ends when a second argument says so).
fill() {
    local template="$1" out="$2" crlf="${3:-}" arch machines
    case "$rid" in
        osx-arm64) arch="Apple silicon"; machines="Macs with Apple silicon (M1 and later)" ;;
        osx-x64) arch="Intel"; machines="Intel Macs (and Apple silicon through Rosetta)" ;;
        *) arch=""; machines="" ;;
    esac
    sed -e "s|@VERSION@|$version|g" -e "s|@BUILD@|$build|g" -e "s|@ARCH@|$arch|g" -e "s|@MACHINES@|$machines|g" \
        "$root/build/package/$template" >"$out"
    if [[ -n "$crlf" ]]; then sed -i 's/$/\r/' "$out"; fi
}

zip_up() { dotnet run --project "$root/build/Packager/Packager.csproj" -c Release -v quiet --no-build -- zip "$1" "$2"; }

mkdir -p "$stage"
case "$rid" in
    linux-*)
        need palisade libraylib.so libe_sqlite3.so
        install -m 755 "$publish/palisade" "$publish/libraylib.so" "$publish/libe_sqlite3.so" "$stage/"
        install -m 644 "$icons/palisade.png" "$root/build/package/linux/palisade.desktop" "$stage/"
        install -m 755 "$root/build/package/linux/install-desktop-entry.sh" "$stage/"
        fill linux/README.txt "$stage/README.txt"
        archive="$dist/$name.tar.gz"
        tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
        ;;
    win-*)
        need palisade.exe raylib.dll e_sqlite3.dll
        cp "$publish/palisade.exe" "$publish/raylib.dll" "$publish/e_sqlite3.dll" "$stage/"
        fill windows/README.txt "$stage/README.txt" crlf
        archive="$dist/$name.zip"
        zip_up "$stage" "$archive"
        ;;
    osx-*)
        need palisade libraylib.dylib libe_sqlite3.dylib
        app="$stage/Palisade.app/Contents"
        mkdir -p "$app/MacOS" "$app/Resources"
        install -m 755 "$publish/palisade" "$publish/libraylib.dylib" "$publish/libe_sqlite3.dylib" "$app/MacOS/"
        install -m 644 "$icons/palisade.icns" "$app/Resources/"
        fill macos/Info.plist "$app/Info.plist"
        printf 'APPL????' >"$app/PkgInfo"
        fill macos/README.txt "$stage/README.txt"
        archive="$dist/$name.zip"
        zip_up "$stage" "$archive"
        ;;
esac

# A program built for this very machine can be asked its name: it must be the one the build was given.
if [[ "$rid" == linux-x64 && "$(uname -sm)" == "Linux x86_64" ]]; then
    said="$("$stage/palisade" --version)"
    [[ "$said" == "$build" ]] || { echo "release: the program says it is '$said', not '$build'" >&2; exit 1; }
fi

echo "release: $archive ($(du -k "$archive" | cut -f1) KiB, $((SECONDS - started)) s), Palisade $build"
