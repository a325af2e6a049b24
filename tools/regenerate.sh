#!/usr/bin/env bash
# Regenerates every committed asset from its source, then checks the content and rewrites the coverage report.
# On an unchanged tree this leaves `git status` clean: the generators are deterministic.
set -euo pipefail
cd "$(dirname "$0")/.."
tools/fonts.sh
tools/sounds.sh
tools/pictures.sh
for lang in spa quy qwh shp cni cbt; do tools/voices.sh "$lang"; done
tools/preview/render.sh
dotnet run --project tools/models
dotnet run --project tools/content -- check
dotnet run --project tools/content -- report > /dev/null
git status --short -- resources content docs/content-report.md tools CREDITS
