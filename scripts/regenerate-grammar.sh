#!/usr/bin/env bash
# Regenerates the script language's C# lexer, parser, listener and visitor from
# src/Script/grammar/*.g4 with a pinned antlr-ng.
#
#   scripts/regenerate-grammar.sh           write the generated files into src/Script/grammar
#   scripts/regenerate-grammar.sh --check   regenerate into a temporary folder and compare with
#                                           the committed files; exit 1 when they differ
#
# antlr-ng is installed on first use into scripts/.antlr (ignored by git); needs node 20 and npm.
set -euo pipefail

ANTLR_NG_VERSION="1.0.10"
NAMESPACE="Zorvex.Grammar"

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
grammar_dir="$repo/src/Script/grammar"
tool_dir="$repo/scripts/.antlr"
tool="$tool_dir/node_modules/.bin/antlr-ng"

check=0
case "${1:-}" in
  "") ;;
  --check) check=1 ;;
  *) echo "usage: $0 [--check]" >&2; exit 2 ;;
esac

installed_version() {
  node -e "console.log(require('$tool_dir/node_modules/antlr-ng/package.json').version)" 2>/dev/null || true
}

if [[ ! -x "$tool" || "$(installed_version)" != "$ANTLR_NG_VERSION" ]]; then
  echo "installing antlr-ng $ANTLR_NG_VERSION into $tool_dir" >&2
  mkdir -p "$tool_dir"
  npm install --prefix "$tool_dir" --no-audit --no-fund --save-exact "antlr-ng@$ANTLR_NG_VERSION" >&2
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
out="$work/out"
mkdir -p "$out"

"$tool" -Dlanguage=CSharp -p "$NAMESPACE" -o "$out" "$grammar_dir/CSharpLexer.g4"
"$tool" -Dlanguage=CSharp -p "$NAMESPACE" -v -l --lib "$out" -o "$out" "$grammar_dir/CSharpParser.g4"

# The interpreter data files are only for grammar debugging tools.
rm -f "$out"/*.interp

# The C# target writes the byte-order-mark literal name as the escape text
# "\\u00EF..." (six characters each); the name is the three characters themselves.
sed -i 's/"'"'"'\\\\u00EF\\\\u00BB\\\\u00BF'"'"'"/"'"'"'\\u00EF\\u00BB\\u00BF'"'"'"/' "$out"/CSharpLexer.cs "$out"/CSharpParser.cs

# Prediction runs through our simulator, which places errors where the script writer expects
# them (see ScriptPredictionSimulator.cs).
sed -i 's/Interpreter = new ParserATNSimulator(this, _ATN, decisionToDFA, sharedContextCache);/Interpreter = new ScriptPredictionSimulator(this, _ATN, decisionToDFA, sharedContextCache);/' "$out"/CSharpParser.cs
grep -q "new ScriptPredictionSimulator" "$out"/CSharpParser.cs || { echo "parser constructor not found" >&2; exit 1; }

if [[ $check -eq 1 ]]; then
  status=0
  for f in "$out"/*; do
    name="$(basename "$f")"
    if ! diff -u "$grammar_dir/$name" "$f" >"$work/diff" 2>&1; then
      echo "generated file differs from the grammar: src/Script/grammar/$name" >&2
      head -n 40 "$work/diff" >&2
      status=1
    fi
  done
  if [[ $status -ne 0 ]]; then
    echo "run scripts/regenerate-grammar.sh and commit the result" >&2
  fi
  exit $status
fi

cp "$out"/* "$grammar_dir/"
echo "regenerated $(ls "$out" | wc -l) files in src/Script/grammar" >&2
