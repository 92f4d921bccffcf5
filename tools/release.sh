#!/usr/bin/env bash
# Makes the player builds: one archive per platform in out/release (or --out DIR).
# Usage: bash tools/release.sh [--out DIR] [--rid linux-x64|win-x64|osx-arm64|osx-x64]...
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$repo/tools/Vorthane.Release/Vorthane.Release.csproj" -c Release -nologo -v:q -clp:NoSummary --disable-build-servers
exec dotnet "$repo/tools/Vorthane.Release/bin/Release/net10.0/Vorthane.Release.dll" --repo "$repo" "$@"
