#!/bin/sh
# Makes a data folder for playing past the tutorial: the tutorial keys are set and the balance is
# given. Run the game with --data-dir on it. The file is the game's own preferences format.
#
#   tools/prepare-play-folder.sh DIR [COINS]
#   dotnet run --project src/Quorvane.Desktop -- --scene 2 --data-dir DIR
set -eu
if [ $# -lt 1 ]; then
  echo "usage: $0 DIR [COINS]" >&2
  exit 2
fi
dir=$1
coins=${2:-1000}
case $coins in (*[!0-9]*|'') echo "COINS must be a whole number" >&2; exit 2;; esac
if [ -e "$dir/preferences.json" ]; then
  echo "$dir/preferences.json exists; remove it first to start over" >&2
  exit 1
fi
mkdir -p "$dir"
cat > "$dir/preferences.json" <<JSON
{
  "version": 1,
  "ints": {
    "TutPlayed": 1,
    "TutPlayed2": 1,
    "1stTimePlayed": 1,
    "firstTimeUpdate": 1,
    "TotalDays": 4,
    "Coins": $coins
  },
  "floats": {},
  "texts": {}
}
JSON
echo "prepared $dir with $coins coins, tutorial done"
