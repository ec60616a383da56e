#!/usr/bin/env bash
# Serves a remote configuration over HTTPS on 127.0.0.1, for trying the game's download by hand.
#
#   scripts/serve-config.sh [--port N] [--data-dir DIR] [CONFIG_FILE]
#
# CONFIG_FILE defaults to content/Config/sample-config.txt. It is served as /config.txt and, enciphered with the
# key and IV of content/Config/ConfigSettings.json, as /config.bin. A fresh self-signed certificate is made for
# each run and copied into the game's data folder as "config-server.crt"; the game trusts it only while its
# command line (--trusted-certificate) or the data folder's local-settings.json names that file. Nothing of the
# repository is changed. Stop the server with Ctrl+C.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
port=8443
data_dir=""
config="$root/content/Config/sample-config.txt"

while [ $# -gt 0 ]; do
    case "$1" in
        --port) port="$2"; shift 2 ;;
        --data-dir) data_dir="$2"; shift 2 ;;
        -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) config="$1"; shift ;;
    esac
done

data_option=""
[ -n "$data_dir" ] && data_option=" --data-dir $(printf '%q' "$data_dir")"
if [ -z "$data_dir" ]; then
    case "${XDG_DATA_HOME:-}" in
        /*) data_dir="$XDG_DATA_HOME/SunnyParcels" ;;
        *) data_dir="$HOME/.local/share/SunnyParcels" ;;
    esac
fi

for tool in openssl python3; do
    command -v "$tool" >/dev/null || { echo "serve-config: $tool is needed" >&2; exit 1; }
done
[ -f "$config" ] || { echo "serve-config: no configuration file $config" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir "$work/www" "$work/tls"

openssl req -x509 -newkey ec -pkeyopt ec_paramgen_curve:prime256v1 -nodes -days 2 \
    -subj "/CN=127.0.0.1" -addext "subjectAltName=IP:127.0.0.1" \
    -keyout "$work/tls/key.pem" -out "$work/tls/cert.pem" 2>/dev/null
mkdir -p "$data_dir"
cp "$work/tls/cert.pem" "$data_dir/config-server.crt"

cp "$config" "$work/www/config.txt"
read -r key_hex iv_hex < <(python3 - "$root/content/Config/ConfigSettings.json" <<'PY'
import json, sys
s = json.load(open(sys.argv[1]))
key, iv = s["CipherKey"], s["CipherSalt"]
assert len(key) == 16 and len(iv) == 16 and key.isascii() and iv.isascii(), "the cipher settings must be 16 ASCII characters"
print(key.encode("ascii").hex(), iv.encode("ascii").hex())
PY
)
openssl enc -aes-128-cbc -K "$key_hex" -iv "$iv_hex" -in "$work/www/config.txt" -out "$work/www/config.bin"

echo "Serving $config"
echo "  https://127.0.0.1:$port/config.txt (plain) and https://127.0.0.1:$port/config.bin (enciphered)"
echo "  certificate: $data_dir/config-server.crt"
echo "Run the game against it (in the window, or add --headless --frames 600):"
echo "  dotnet run --project src/App --$data_option --config-url https://127.0.0.1:$port/config.txt --trusted-certificate config-server.crt"
echo "or keep the two settings in $data_dir/local-settings.json:"
echo "  { \"ConfigUrl\": \"https://127.0.0.1:$port/config.txt\", \"TrustedCertificate\": \"config-server.crt\" }"
python3 - "$work/www" "$work/tls" "$port" <<'PY'
import functools, http.server, ssl, sys
www, tls, port = sys.argv[1], sys.argv[2], int(sys.argv[3])
handler = functools.partial(http.server.SimpleHTTPRequestHandler, directory=www)
server = http.server.ThreadingHTTPServer(("127.0.0.1", port), handler)
context = ssl.SSLContext(ssl.PROTOCOL_TLS_SERVER)
context.load_cert_chain(tls + "/cert.pem", tls + "/key.pem")
server.socket = context.wrap_socket(server.socket, server_side=True)
try:
    server.serve_forever()
except KeyboardInterrupt:
    pass
PY
