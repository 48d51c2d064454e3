#!/usr/bin/env bash
# Makes the game's generated content: sprites (tools/ArtGen), songs, remixes and sounds (tools/SongGen) and the
# story remixes (tools/StoryGen).
# None of it is committed; this script makes it again, deterministically, in about a minute.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rm -f "$root/assets/.generated"
dotnet run -c Release --project "$root/tools/ArtGen" -- "$root"
dotnet run -c Release --project "$root/tools/SongGen" -- "$root"
dotnet run -c Release --project "$root/tools/StoryGen" -- "$root"
date -u +%Y-%m-%dT%H:%M:%SZ > "$root/assets/.generated"
