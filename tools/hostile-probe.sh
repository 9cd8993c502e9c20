#!/usr/bin/env bash
# The hostile-input round against a built game: each case gets its own scratch data folder in a
# folder this script makes, with its own FIFOs, links and sparse files; the game runs headless on
# it and the case checks that it started, ended in time and kept what it had to keep. Nothing
# outside the scratch folder is named: a file "outside" inside it stands for the rest of the disk.
# Prints one line per case, then tried / survived / lost. Exit 0 when nothing was lost.
# Needs: bash, coreutils (truncate, mkfifo, timeout), python3 (edits JSON records).
# Usage: tools/hostile-probe.sh [GAME_DLL]   (default: the Release build, else the Debug build;
# the developer host's Release build, or DEV_DLL, makes the played save)
set -uo pipefail
cd "$(dirname "$0")/.."
dll="${1:-}"
if [[ -z "$dll" ]]; then
  for c in src/Cobbleway.Desktop/bin/Release/net10.0/Cobbleway.dll src/Cobbleway.Desktop/bin/Debug/net10.0/Cobbleway.dll; do
    [[ -f "$c" ]] && { dll="$c"; break; }
  done
fi
[[ -f "$dll" ]] || { echo "hostile-probe: no built game (build src/Cobbleway.Desktop first, or pass the dll)" >&2; exit 2; }
dll="$(cd "$(dirname "$dll")" && pwd)/$(basename "$dll")"
# The played save comes from the simple player, which only the developer host carries.
dev="${DEV_DLL:-src/Cobbleway.Desktop.Dev/bin/Release/net10.0/cobbleway-dev.dll}"
[[ -f "$dev" ]] || { echo "hostile-probe: no developer host at $dev (build src/Cobbleway.Desktop.Dev -c Release, or set DEV_DLL)" >&2; exit 2; }
dev="$(cd "$(dirname "$dev")" && pwd)/$(basename "$dev")"
data_src="$(cd "$(dirname "$dll")" && pwd)"
while [[ "$data_src" != / && ! -d "$data_src/data" ]]; do data_src="$(dirname "$data_src")"; done
data_src="$data_src/data"

work="$(mktemp -d "${TMPDIR:-/tmp}/cobbleway-probe.XXXXXX")"
trap 'rm -rf "$work"' EXIT
tried=0; survived=0; lost=0
OUTSIDE_TEXT="not the game's"

game() { timeout -k 2 "${LIMIT:-25}" dotnet "$dll" "$@"; }
# A short headless run; its exit status and output are kept for the checks.
run() { game --headless --frames "${FRAMES:-120}" --seed 7 --data-dir "$1" >"$1.out" 2>&1; echo $? >"$1.rc"; }
rc() { cat "$1.rc"; }
logged() { grep -qF -- "$2" "$1/cobbleway.log" "$1.out" 2>/dev/null; }
outside_intact() { [[ "$(cat "$work/outside.txt")" == "$OUTSIDE_TEXT" ]]; }
record() { python3 - "$1" "$2" <<'EOF'
import json, sys
store = json.load(open(sys.argv[1], encoding="utf-8"))
print(store.get(sys.argv[2], ""))
EOF
}
# Sets the raw JSON text of one field of one record in a save file.
edit_field() { python3 - "$@" <<'EOF'
import json, re, sys
path, key, field, raw = sys.argv[1:5]
store = json.load(open(path, encoding="utf-8"))
text = store[key]
if re.search('"%s":' % field, text): text = re.sub('"%s":[^,}]+' % field, lambda m: '"%s":%s' % (field, raw), text, count=1)
else: text = text[:-1] + ',"%s":%s}' % (field, raw)
store[key] = text
json.dump(store, open(path, "w", encoding="utf-8"), indent=2)
EOF
}
set_record() { python3 - "$@" <<'EOF'
import json, sys
path, key, text = sys.argv[1:4]
store = json.load(open(path, encoding="utf-8"))
store[key] = text
json.dump(store, open(path, "w", encoding="utf-8"), indent=2)
EOF
}

case_dir() { local d="$work/case-$tried"; rm -rf "$d"; mkdir -p "$d"; echo "$d"; }
played_copy() { local d; d="$(case_dir)"; cp -a "$work/played/." "$d/"; rm -f "$d/cobbleway.log"*; echo "$d"; }
verdict() {
  local name="$1" ok="$2" why="${3:-}"
  if [[ "$ok" == 1 ]]; then survived=$((survived + 1)); printf '  survived  %s\n' "$name"
  else lost=$((lost + 1)); printf '  LOST      %s%s\n' "$name" "${why:+ ($why)}"; fi
}
try() {
  tried=$((tried + 1)); local name="$1"; shift
  echo "$OUTSIDE_TEXT" >"$work/outside.txt"
  if "$@" >"$work/why" 2>&1; then verdict "$name" 1; else verdict "$name" 0 "$(tail -1 "$work/why")"; fi
}
# The check is evaluated in the caller's scope: it names the caller's locals, never $1, $2.
need() { if ! eval "$1"; then echo "${2:-$1}"; return 1; fi; }

echo "hostile-probe: $dll"
echo "$OUTSIDE_TEXT" >"$work/outside.txt"
# One played game that the save cases start from: the simple player, ten minutes of play.
mkdir -p "$work/played"
timeout -k 2 240 dotnet "$dev" --headless --autoplay --seed 7 --seconds 600 --data-dir "$work/played" >/dev/null 2>&1
user_key="$(python3 -c 'import json,sys; print([k for k in json.load(open(sys.argv[1])) if k.startswith("userData_")][0])' "$work/played/prefs.json" 2>/dev/null)"
[[ -n "$user_key" ]] || { echo "hostile-probe: the played game left no save" >&2; exit 2; }

# ---- options.json -----------------------------------------------------------------------------
c_options_fifo() { local d; d="$(case_dir)"; mkfifo "$d/options.json"; run "$d"
  need '[[ $(rc "$d") == 0 ]]' "exit $(rc "$d")" && need '! [[ -p $d/options.json ]]' "the FIFO is still in place"; }
c_options_sparse() { local d; d="$(case_dir)"; truncate -s 1G "$d/options.json"; run "$d"; need '[[ $(rc "$d") == 0 ]]' "exit $(rc "$d")"; }
c_options_link_sparse() { local d; d="$(case_dir)"; truncate -s 1G "$work/big-$tried"; ln -s "$work/big-$tried" "$d/options.json"; run "$d"; need '[[ $(rc "$d") == 0 ]]' "exit $(rc "$d")"; }
c_options_cut_off() { local d; d="$(case_dir)"; printf '{"soundOn": false, "analyticsOn": false, "frameRate": 3' >"$d/options.json"
  FRAMES=4000 run "$d"; need '[[ $(rc "$d") == 0 ]]' && need '! [[ -s $d/analytics.jsonl ]]' "analytics written after an opt-out" \
    && need 'grep -q "\"analyticsOn\": false" "$d/options.json"' "analytics turned back on in options.json"; }
c_options_bad_field() { local d; d="$(case_dir)"; printf '{"soundOn": false, "analyticsOn": false, "frameRate": 2147483648}\n' >"$d/options.json"
  FRAMES=4000 run "$d"; need '[[ $(rc "$d") == 0 ]]' && need '! [[ -s $d/analytics.jsonl ]]' "analytics written after an opt-out" \
    && need 'grep -q "\"soundOn\": false" "$d/options.json"' "the other options were reset" && need 'logged "$d" frameRate' "no line names frameRate"; }
c_options_utf8() { local d; d="$(case_dir)"; printf '{"soundOn": false, "x": "\xff\xfe"}\n' >"$d/options.json"; run "$d"
  need '[[ $(rc "$d") == 0 ]]' && need 'logged "$d" UTF-8' "invalid UTF-8 taken silently"; }
c_options_folder() { local d; d="$(case_dir)"; mkdir "$d/options.json"; run "$d"
  need '[[ $(rc "$d") == 0 ]]' && need 'logged "$d" "options.json"' "a folder taken silently"; }
try "options.json is a FIFO" c_options_fifo
try "options.json is a 1 GB sparse file" c_options_sparse
try "options.json links to a 1 GB sparse file" c_options_link_sparse
try "options.json cut off after an analytics opt-out" c_options_cut_off
try "options.json frameRate 2147483648 after an opt-out" c_options_bad_field
try "options.json holds invalid UTF-8" c_options_utf8
try "options.json is a folder" c_options_folder

# ---- files the game writes --------------------------------------------------------------------
c_link() { local d; d="$(played_copy)"; rm -f "$d/$1"; ln -s "$work/outside.txt" "$d/$1"; FRAMES=4000 run "$d"
  need '[[ $(rc "$d") == 0 ]]' "exit $(rc "$d")" && need outside_intact "the file outside was written through the link"; }
c_id_fifo() { local d; d="$(case_dir)"; mkfifo "$d/analytics-user-id"; FRAMES=4000 run "$d"
  need '[[ $(rc "$d") == 0 ]]' "exit $(rc "$d")" && need 'logged "$d" analytics-user-id' "the FIFO was taken silently"; }
c_owner_only() { local d; d="$(played_copy)"; rm -f "$d/analytics-user-id" "$d/analytics.jsonl"; FRAMES=4000 run "$d"; local f
  for f in cobbleway.log analytics-user-id prefs.json; do need '[[ -e $d/$f && $(stat -c %a "$d/$f") == 600 ]]' "$f is $(stat -c %a "$d/$f" 2>/dev/null || echo missing)" || return 1; done; }
try "cobbleway.log links to a file outside" c_link cobbleway.log
try "analytics.jsonl links to a file outside" c_link analytics.jsonl
try "analytics-user-id links to a file outside" c_link analytics-user-id
try "analytics-user-id is a FIFO" c_id_fifo
try "the log, the id and the save are owner-only" c_owner_only

# ---- the save ---------------------------------------------------------------------------------
money_of() { python3 -c 'import json,sys; print(json.loads(json.load(open(sys.argv[1]))[sys.argv[2]])["money"])' "$1" "$user_key" 2>/dev/null; }
c_played_values() { local d; d="$(played_copy)"
  edit_field "$d/prefs.json" transportHouse1 prestigeMultiplier 5669467095138.4
  edit_field "$d/prefs.json" "$user_key" money 1e303
  run "$d"; need '[[ $(rc "$d") == 0 ]]' && need '[[ "$(record "$d/prefs.json" transportHouse1)" == *"\"prestigeMultiplier\":5669467095138.4"* ]]' "the prestige multiplier was cut" \
    && need 'python3 -c "import sys; sys.exit(0 if float(sys.argv[1]) >= 1e303 else 1)" "$(money_of "$d/prefs.json")"' "money was cut"; }
c_old_multiplier() { local d; d="$(played_copy)"; edit_field "$d/prefs.json" transportHouse1 prestigeMultiplier 1e38; run "$d"
  need '[[ $(rc "$d") == 0 ]]' && need '[[ "$(record "$d/prefs.json" transportHouse1)" == *"\"prestigeMultiplier\":1E+38"* ]]' "the old 1e38 multiplier was cut"; }
c_user_field() { local d field="$1"; d="$(played_copy)"; edit_field "$d/prefs.json" "$user_key" "$1" "$2"; run "$d"
  need '[[ $(rc "$d") == 0 ]]' && need '[[ -n "$(record "$d/prefs.json" transportHouse1)" ]]' "the game was wiped" \
    && need '[[ "$(record "$d/prefs.json" "$user_key")" == *"\"finishTutorial\":true"* ]]' "the player record started over" \
    && need 'logged "$d" "$user_key.$field"' "no warning names $field"; }
c_user_cut() { local d; d="$(played_copy)"; set_record "$d/prefs.json" "$user_key" '{"money":12'; run "$d"
  local kept; kept="$(ls "$d"/prefs.json.unreadable-record-* 2>/dev/null | head -1)"
  need '[[ $(rc "$d") == 0 && -n "$kept" ]]' "no copy of the whole save kept" \
    && need 'game --data-dir "$d/import" --import-save "$kept" >/dev/null 2>&1' "--import-save refuses the kept copy"; }
c_save_kind() { local d; d="$(played_copy)"; rm -f "$d/prefs.json"; case "$1" in
    fifo) mkfifo "$d/prefs.json";; folder) mkdir "$d/prefs.json";; sparse) truncate -s 1G "$d/prefs.json";; esac
  run "$d"; need '[[ $(rc "$d") == 0 ]]' "exit $(rc "$d")" && need '[[ -f $d/prefs.json ]]' "no save written"; }
c_blocking_folder() { local d name="$1"; d="$(played_copy)"; rm -rf "$d/$name"; mkdir "$d/$name"; run "$d"
  need '[[ $(rc "$d") == 0 ]]' && need '[[ -f $d/$name || ! -e $d/$name ]]' "the folder still blocks" && need '[[ -n "$(money_of "$d/prefs.json")" ]]' "no save"; }
c_both_unreadable() { local d; d="$(played_copy)"; printf '{"x": "cut' >"$d/prefs.json"; printf '{"y": "cut' >"$d/prefs.json.bak"; run "$d"
  need 'grep -lq "{\"y\": \"cut" "$d"/prefs.json.bak.corrupt-* 2>/dev/null' "the bad backup was overwritten"; }
try "played values: prestige 5669467095138.4, money 1e303" c_played_values
try "an old save's prestige multiplier 1e38" c_old_multiplier
try "user record: money as text" c_user_field money '"lots"'
try "user record: a bare NaN" c_user_field money NaN
try "user record: tapCount 2147483648" c_user_field tapCount 2147483648
try "user record: tapCount 1.5" c_user_field tapCount 1.5
try "user record: deep nesting" c_user_field cps "$(printf '[%.0s' {1..3000})$(printf ']%.0s' {1..3000})"
try "user record cut off: the whole save kept, importable" c_user_cut
try "prefs.json is a FIFO" c_save_kind fifo
try "prefs.json is a folder" c_save_kind folder
try "prefs.json is a 1 GB sparse file" c_save_kind sparse
try "a folder named prefs.json.tmp" c_blocking_folder prefs.json.tmp
try "a folder named prefs.json.bak" c_blocking_folder prefs.json.bak
try "the save and its backup both unreadable" c_both_unreadable

# ---- export and import ------------------------------------------------------------------------
c_export() { local d; d="$(played_copy)"; local target="$d/export.json"; case "$1" in
    fifo) mkfifo "$target";; link) ln -s "$work/outside.txt" "$target";; backup) target="$d/prefs.json.bak";; save) target="$d/prefs.json";; esac
  local before; before="$(stat -c %F "$target"; md5sum <"$d/prefs.json.bak")"
  game --data-dir "$d" --export-save "$target" >"$d.out" 2>&1
  need '[[ "$(stat -c %F "$target"; md5sum <"$d/prefs.json.bak")" == "$before" ]]' "the target was replaced" && need outside_intact "the file outside was written" \
    && need '! ls "$d"/*.tmp >/dev/null 2>&1' "a temporary file was left"; }
c_import_kind() { local d; d="$(played_copy)"; local f="$work/import-$tried"; case "$1" in
    fifo) mkfifo "$f";; sparse) truncate -s 1G "$f";; esac
  local before; before="$(md5sum <"$d/prefs.json")"
  game --data-dir "$d" --import-save "$f" >"$d.out" 2>&1
  need '[[ "$(md5sum <"$d/prefs.json")" == "$before" ]]' "the save changed"; }
try "export over a FIFO" c_export fifo
try "export over a link to a file outside" c_export link
try "export over the save's own backup" c_export backup
try "export over the save itself" c_export save
try "import from a FIFO" c_import_kind fifo
try "import from a 1 GB sparse file" c_import_kind sparse

# ---- design data ------------------------------------------------------------------------------
c_data() { local d named="$2"; d="$(case_dir)/data"; cp -a "$data_src" "$d"; python3 - "$d" "$1" <<'EOF'
import re, sys
d, what = sys.argv[1:3]
# The data files hold comments: edited as text.
def edit(name, pattern, repl):
    p = d + "/" + name; t = open(p, encoding="utf-8").read(); open(p, "w", encoding="utf-8").write(re.sub(pattern, repl, t, count=1))
if what == "share": edit("settings.json", r'"idleCpsMultiplier":\s*[^,\n]+', '"idleCpsMultiplier": 1e30')
elif what == "gate": edit("stations.json", r'"boardingGates":\s*\[', '"boardingGates": [99, ')
elif what == "utf8":
    # Inside a name's text, where a lenient decoding would pass it as a replacement character.
    p = d + "/managers.json"; b = bytearray(open(p, "rb").read()); b[b.index(b'"managerName": "') + 17] = 0xFF; open(p, "wb").write(bytes(b))
EOF
  local out; out="$(game --check-data "$d" 2>&1)"; local code=$?
  need '[[ $code == 1 ]]' "the damaged data passed" && need '[[ "$out" == *"$named"* ]]' "the report does not name $named"; }
c_data_fifo() { local d; d="$(case_dir)/data"; cp -a "$data_src" "$d"; rm "$d/gifts.json"; mkfifo "$d/gifts.json"
  game --check-data "$d" >/dev/null 2>&1; need '[[ $? == 1 ]]' "a FIFO passed or hung"; }
try "check-data: idleCpsMultiplier 1e30" c_data share idleCpsMultiplier
try "check-data: invalid UTF-8 in managers.json" c_data utf8 "managers.json"
try "check-data: a station naming a missing gate" c_data gate "stations.json"
try "check-data: a data file that is a FIFO" c_data_fifo

echo "tried $tried / survived $survived / lost $lost"
[[ $lost == 0 ]]
