#!/bin/sh
# Screenshots of the rewarded-video screen from a copy of the built content with AdvertCheck.yaml added.
# Usage: run.sh OUT_DIR   (from the repository root, after a Release build)
set -e
out=${1:-/tmp/advert-check}
here=$(dirname "$0")
game=src/Ridgeline/bin/Release/net10.0
rm -rf "$out" && mkdir -p "$out"
cp -r "$game/content" "$out/content"
cp "$here/AdvertCheck.yaml" "$out/content/scenes/"
printf 'frame 100: click WatchVideo\n' > "$out/show.txt"
printf 'frame 100: click WatchVideo\nframe 160: click Close\n' > "$out/close.txt"
shot() { # name frames script options...
  name=$1; frames=$2; script=$3; shift 3
  RIDGELINE_CONTENT="$out/content" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game/Ridgeline.dll" --scene AdvertCheck \
    --frames "$frames" --input "$out/$script" --screenshot "$out/$name.png" --data-dir "$out/data-$name" "$@" > "$out/$name.log" 2>&1 || true
}
shot before 90 show.txt
shot video 200 show.txt --advert-seconds 4
shot closed 175 close.txt --advert-seconds 4
shot watched 400 show.txt --advert-seconds 3
shot offline 130 show.txt --adverts offline
shot nofill 130 show.txt --adverts no-fill
