#!/usr/bin/env bash
# Builds the release archives a player downloads: the runtime inside, nothing to install.
#
#   tools/publish.sh [--out DIR] [linux-x64] [win-x64]
#
# With no target it builds both. Each becomes DIR/Quorvane-<version>-<target>.tar.gz (Linux) or .zip
# (Windows), holding one folder of the same name. DIR defaults to dist/ at the repository root. The
# version is the one in Directory.Build.props. Build files go to a scratch folder, so the source tree's
# own bin/ and obj/ are left alone.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/dist"
targets=()
while [[ $# -gt 0 ]]; do
    case "$1" in
        --out) [[ $# -ge 2 ]] || { echo "publish: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
        linux-x64|win-x64) targets+=("$1"); shift ;;
        -h|--help) sed -n '2,9p' "$0"; exit 0 ;;
        *) echo "publish: unknown target or option '$1' (targets: linux-x64, win-x64)" >&2; exit 2 ;;
    esac
done
[[ ${#targets[@]} -gt 0 ]] || targets=(linux-x64 win-x64)
mkdir -p "$out"
out="$(cd "$out" && pwd)"

project="$root/src/Quorvane.Desktop/Quorvane.Desktop.csproj"
version="$(dotnet msbuild "$project" -getProperty:Version -nologo | tr -d '[:space:]')"
[[ -n "$version" ]] || { echo "publish: no version in the build props" >&2; exit 1; }

scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

for rid in "${targets[@]}"; do
    name="Quorvane-$version-$rid"
    stage="$scratch/$name"
    echo "publish: $name"
    # Only the framework is trimmed: the game's assemblies stay whole because the JSON codec finds
    # their fields by reflection. Invariant globalization: the game formats with the invariant culture
    # anyway, and a Linux player then needs no ICU library. Compiled ahead (ReadyToRun), as the desktop's
    # Release build is: the first frames of a scene then run code that is already machine code instead of
    # waiting for it to be compiled.
    dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo \
        --artifacts-path "$scratch/build" -o "$stage" \
        -p:PublishSingleFile=true -p:PublishTrimmed=true -p:TrimMode=partial -p:PublishReadyToRun=true \
        -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
        -p:JsonSerializerIsReflectionEnabledByDefault=true -p:InvariantGlobalization=true
    cp "$root/src/Quorvane.Desktop/assets/fonts/LICENSE-DejaVu.txt" "$stage/"
    case "$rid" in
        linux-x64)
            [[ -f "$stage/libraylib.so" ]] || { echo "publish: the native graphics library is missing from $stage" >&2; exit 1; }
            for px in 16 24 32 48 64 128 256; do
                mkdir -p "$stage/icons/hicolor/${px}x${px}/apps"
                cp "$root/src/Quorvane.Desktop/assets/icon/quorvane-$px.png" "$stage/icons/hicolor/${px}x${px}/apps/quorvane.png"
            done
            sed "s/@VERSION@/$version/" "$root/tools/release/quorvane.desktop" >"$stage/quorvane.desktop"
            cp "$root/tools/release/install-desktop-entry.sh" "$stage/"
            chmod 755 "$stage/Quorvane" "$stage/libraylib.so" "$stage/install-desktop-entry.sh"
            tar -C "$scratch" -czf "$out/$name.tar.gz" "$name"
            echo "publish: wrote $out/$name.tar.gz"
            ;;
        win-x64)
            [[ -f "$stage/raylib.dll" ]] || { echo "publish: the native graphics library is missing from $stage" >&2; exit 1; }
            rm -f "$out/$name.zip"
            if command -v zip >/dev/null; then (cd "$scratch" && zip -qr "$out/$name.zip" "$name")
            else (cd "$scratch" && python3 -m zipfile -c "$out/$name.zip" "$name"); fi
            echo "publish: wrote $out/$name.zip"
            ;;
    esac
done
