#!/bin/sh
# Plays the online scripts with real windows under one Xvfb display, every scenario inside a network namespace of
# its own (loopback only: nothing reaches this machine's interfaces, and the Join card's broadcasts go nowhere).
# Usage: [ONLY="roundtrip drop"] .ci/online-windows.sh OUTDIR [DLL]   (needs Xvfb and unshare -rn; shots land in OUTDIR)
set -u
OUT=$(realpath -m "${1:?give a folder for the screenshots}")
HERE=$(dirname "$(realpath "$0")")
DLL=$(realpath "${2:-$HERE/../src/Ragline/bin/Debug/net10.0/Ragline.dll}")
mkdir -p "$OUT"
WORK=$(mktemp -d)
for f in "$HERE"/scripts/online-*.txt; do sed "s#OUT/#$OUT/#g" "$f" > "$WORK/$(basename "$f")"; done

scenario() {   # NAME DISPLAY BODY: BODY runs in the namespace with $S (scripts), $D (data dirs) and the win helper
  case " ${ONLY:-$1} " in *" $1 "*) ;; *) return ;; esac
  echo "== $1"
  unshare -rn sh -c "
    ip link set lo up
    # broadcasts go to the loopback too, so the Join card hears the lobbies of this namespace
    ip route add default dev lo
    Xvfb :$2 -screen 0 1280x720x24 -noreset >/dev/null 2>&1 & XP=\$!
    i=0; while [ ! -e /tmp/.X11-unix/X$2 ] && [ \$i -lt 20 ]; do sleep 0.5; i=\$((i+1)); done; sleep 0.5
    export DISPLAY=:$2 S=$WORK D=$WORK/data-$1 DLL=$DLL
    win() { n=\$1; shift; rm -rf \$D-\$n; dotnet \$DLL --data-dir \$D-\$n --size 1280x720 \"\$@\" 2>\$D-\$n.log; }
    $3
    kill \$XP
  "
  grep -h "notice\|script line" "$WORK"/data-$1-*.log 2>/dev/null | sed 's/^/   /'
}

scenario roundtrip 91 'win host --dev --end-frame 1500 --script $S/online-host.txt & H=$!; win join --script $S/online-join.txt; wait $H'
scenario reach 92 'win join --script $S/online-fail-reach.txt'
scenario version 93 'win host --dev --claim-version 9.9.9 --script $S/online-fail-version-host.txt & H=$!; win join --script $S/online-fail-version.txt; wait $H'
scenario full 94 'win host --script $S/online-fail-full-host.txt & H=$!; sleep 4.5; timeout 20 dotnet $DLL --headless --join 127.0.0.1 --name Cy >/dev/null 2>&1 & C=$!; win join --script $S/online-fail-full.txt; wait $H; kill $C 2>/dev/null'
# the client is started with exec so the stop reaches the game itself: its whole machine stands still for 5 s
scenario drop 95 'win host --script $S/online-fail-drop-host.txt & H=$!; (rm -rf $D-join; exec dotnet $DLL --data-dir $D-join --size 1280x720 --script $S/online-fail-drop.txt 2>$D-join.log) & C=$!; sleep 22; kill -STOP $C; sleep 5; kill -CONT $C; wait $H; wait $C'
scenario desync 96 'win host --script $S/online-fail-desync-host.txt & H=$!; win join --dev --stray-frame 100 --script $S/online-fail-desync.txt; wait $H'
scenario hostleft 97 'win host --script $S/online-fail-host-left-host.txt & H=$!; win join --script $S/online-fail-host-left.txt; wait $H'
scenario headless 98 'timeout 90 dotnet $DLL --headless --host 7777 --seats 2 --play-seat --frames 1200 --name Dee > $D-host.log 2>&1 & H=$!; win join --script $S/online-headless-host.txt; wait $H'
rm -rf "$WORK"
