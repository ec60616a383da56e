#!/usr/bin/env bash
# Regenerates all content: the sprite and sound files (make-sprites.py), then every scene, template, crop definition
# and animator controller (the C# content builder, tools/ContentBuilder). The output is committed.
set -euo pipefail
cd "$(dirname "$0")/.."
python3 scripts/make-sprites.py
dotnet run --project tools/ContentBuilder -v q -- "$PWD/content"
