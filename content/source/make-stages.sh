#!/usr/bin/env bash
# Makes every stage of the catalogue from the pictures and curves in this folder. Run from anywhere
# after a Release build: bash content/source/make-stages.sh [FILTER] (only stages whose file name
# holds FILTER). Coordinates are on the table: its centre is 0,0, x across (±6.35), z along (±10.35),
# the ball waits at 0,7.5, so a chain starts square in front of it at about 0,5 and runs towards −z.
# M is 1 or −1: a shape drawn to the right or mirrored to the left.
. "$(dirname "$0")/stagekit.sh"
FILTER=${1:-}
P=$SOURCE/pictures

# Colours: the two ends of each scheme's shading.
MEADOW_A=0.95,0.55,0.2,1  MEADOW_B=0.3,0.6,0.95,1
DUSK_A=0.98,0.5,0.35,1    DUSK_B=0.6,0.3,0.85,1
ICE_A=0.35,0.72,0.98,1    ICE_B=0.92,0.96,1,1
NIGHT_A=0.98,0.85,0.3,1   NIGHT_B=0.35,0.9,0.8,1

# x scaled by the mirror
m() { awk -v a="$1" -v m="$M" 'BEGIN { printf "%g", a * m }'; }

# ---- shapes: each writes one stage; FILE TRIES are the first two arguments ----

row() {   # FILE TRIES COUNT COLOUR: a straight row
    grid row --width 1 --height "$3" --spacing-y 0.52 --color "$4"
    shift_piece row 0 "$(awk -v n="$3" 'BEGIN { print 5 - (n - 1) * 0.26 }')"; reverse_piece row
    stage "$1" "$2" row
}
lane() {  # FILE TRIES A B: a row that steps aside once
    curve c "0,5.5 0,2.5 $(m 1.3),0 $(m 1.3),-6" "$3" "$4"; stage "$1" "$2" c
}
wave() {  # FILE TRIES AMPLITUDE A B: a wave down the table
    local a=$3
    curve c "0,5.5 0,3.8 $(m $a),1.2 $(m -$a),-2.8 $(m $a),-6.8 0,-9.2" "$4" "$5"; stage "$1" "$2" c
}
sbend() { # FILE TRIES A B
    curve c "0,5.5 0,3.8 $(m -2.5),1.3 0,-1.2 $(m 2.5),-3.7 0,-6.2 0,-7.5" "$3" "$4"; stage "$1" "$2" c
}
hook() {  # FILE TRIES A B
    curve c "0,5.5 0,-2 $(m 1),-4.6 $(m 3),-5.4 $(m 4.6),-4 $(m 4.8),0" "$3" "$4"; stage "$1" "$2" c
}
hairpin() { # FILE TRIES A B: down, round and back up the side
    curve c "0,5.5 0,-4 $(m 1.2),-6.6 $(m 3),-7.4 $(m 4.7),-6 $(m 4.9),-3 $(m 4.9),3.5" "$3" "$4"; stage "$1" "$2" c
}
serpentine() { # FILE TRIES A B: three sweeps across the table
    curve c "0,5.5 0,4 $(m -3.6),2 $(m -3.6),-1.2 $(m 3.6),-3.4 $(m 3.6),-6.6 0,-8.8" "$3" "$4"; stage "$1" "$2" c
}
spiral() { # FILE TRIES A B: round and inwards
    curve c "0,5.5 0,2 $(m 2.5),-1 $(m 3.5),-5 0,-8 $(m -4),-6 $(m -4.5),-1 $(m -2.8),1.4" "$3" "$4"; stage "$1" "$2" c
}
fork_arms() { # TRUNK_END_Z SPREAD END_Z A B: the trunk to TRUNK_END_Z, then two arms SPREAD aside
    local zt=$1 s=$2 ze=$3
    curve trunk "0,5.5 0,$zt" "$4" "$4"
    # the arms leave straight, side by side, before they bend apart
    local z0 z1 z2 z3
    z0=$(awk -v z="$zt" 'BEGIN { print z - 0.6 }'); z1=$(awk -v z="$zt" 'BEGIN { print z - 1.2 }')
    z2=$(awk -v z="$zt" 'BEGIN { print z - 2 }'); z3=$(awk -v z="$zt" 'BEGIN { print z - 3.8 }')
    curve left "-0.36,$zt -0.36,$z0 -0.36,$z1 -0.7,$z2 -$s,$z3 -$s,$ze" "$4" "$5"
    curve right "0.36,$zt 0.36,$z0 0.36,$z1 0.7,$z2 $s,$z3 $s,$ze" "$4" "$5"
}
fork() { # FILE TRIES TRUNK_END_Z SPREAD END_Z A B
    fork_arms "$3" "$4" "$5" "$6" "$7"; stage "$1" "$2" trunk left right
}
wedge() { # FILE TRIES PICTURE WIDTH HEIGHT TRUNK_END_Z: a row into a field of offset rows
    curve trunk "0,5.5 0,$6" $MEADOW_A $MEADOW_A
    grid field --picture "$P/$3.png" --width "$4" --height "$5" --spacing-x 0.28 --spacing-y 0.62
    # the field's nearest row stands 0.62 beyond the trunk's last domino
    shift_piece field 0 "$(awk -v h="$5" -v z="$6" 'BEGIN { print z - 0.62 - (h - 1) * 0.31 }')"
    stage "$1" "$2" trunk field
}
zigzag() { # FILE TRIES A B: sharp swings from side to side
    curve c "0,5.5 0,3.8 $(m 2.4),1.4 $(m 2.4),0 0,-2.4 $(m -2.4),-4.8 $(m -2.4),-6.2 0,-8.6" "$3" "$4"; stage "$1" "$2" c
}
ladder() { # FILE TRIES A B: short straights joined by turns
    curve c "0,5.5 0,4 $(m 1.8),2.5 $(m 1.8),1 0,-0.5 $(m -1.8),-2 $(m -1.8),-3.5 0,-5 $(m 1.8),-6.5 $(m 1.8),-8.5" "$3" "$4"; stage "$1" "$2" c
}
path() { # FILE TRIES PICTURE WIDTH HEIGHT SPACING: a line drawn in a picture from its bottom-left corner,
    # every domino facing the one it was reached from; knocked over at the line's other end (moved square
    # in front of the ball), it falls back along the line to the corner
    grid line --picture "$P/$3.png" --width "$4" --height "$5" --spacing-x "$6" --spacing-y "$6" --angle 90 --path
    nearest_first line
    local x z; x=$(jq '.cells[0].coords.x' "$WORK/line.json"); z=$(jq '.cells[0].coords.y' "$WORK/line.json")
    shift_piece line "$(awk -v x="$x" 'BEGIN { print -x }')" "$(awk -v z="$z" 'BEGIN { print 5 - z }')"
    stage "$1" "$2" line
}
fuse() { # FILE TRIES A B: a row to a bomb before a wedge of dominoes that the blast knocks over
    curve c "0,5.5 0,0.75" "$3" "$3"
    grid field --picture "$P/wedge.png" --width 13 --height 7 --spacing-x 0.28 --spacing-y 0.62
    shift_piece field 0 -2.86
    OBSTACLES="Bomb@0,0 ${OBSTACLES:-}"; stage "$1" "$2" c field
}
twin() { # FILE TRIES A B: two chains, one ball each; the second starts on the ball's line to its side
    curve c "0,5.5 0,-2 $(m -1.5),-5 $(m -1.5),-8" "$3" "$4"
    curve d "$(m 2),5.8 $(m 2.9),5.1 $(m 3.6),3.8 $(m 3.6),-1 $(m 3.2),-7.5" "$3" "$4"
    stage "$1" "$2" c d
}

bombed_fork() { # FILE TRIES TRUNK_END_Z SPREAD END_Z A B: a fork whose arms each end at a bomb in a ring
    fork_arms "$3" "$4" "$5" "$6" "$7"
    local zb; zb=$(awk -v z="$5" 'BEGIN { print z - 1.4 }')
    grid lring --picture "$P/ring.png" --width 3 --height 3 --spacing-x 1.15 --spacing-y 1.15
    grid rring --picture "$P/ring.png" --width 3 --height 3 --spacing-x 1.15 --spacing-y 1.15
    shift_piece lring "-$4" "$zb"; shift_piece rring "$4" "$zb"
    OBSTACLES="Bomb@-$4,$zb Bomb@$4,$zb ${OBSTACLES:-}"; stage "$1" "$2" trunk left right lring rring
}
triple() { # FILE TRIES A B: three chains, one ball each
    curve c "0,5.5 0,-8" "$3" "$4"
    curve d "2,5.8 2.9,5.1 3.6,3.8 3.8,-1 4.6,-7.5" "$4" "$3"
    curve e "-2,5.8 -2.9,5.1 -3.6,3.8 -3.8,-1 -4.6,-7.5" "$4" "$3"
    stage "$1" "$2" c d e
}
twin_fork() { # FILE TRIES A B: a fork in the middle and a second chain to its side
    fork_arms 1 1.8 -8 "$3" "$4"
    curve d "$(m 3),5.9 $(m 3.9),5.1 $(m 4.6),3.8 $(m 4.8),-1 $(m 4.8),-8" "$4" "$3"
    stage "$1" "$2" trunk left right d
}

# ---- the catalogue: each level's stages, in play order ----
make() { [[ $1 == *"$FILTER"* ]] || return 0; "$3" "$1" "$2" "${@:4}"; echo "made $1" >&2; }

# Level 1, Meadow: the tutorial, straight rows.
M=1
CRYSTALS="0,-2.7"                 make 01-1-first-row.json 3 row 12 $MEADOW_A
CRYSTALS="0,-5.6 1.3,-2"          make 01-2-long-row.json 3 row 18 $MEADOW_B
CRYSTALS="1.3,-6.8 -1,-1"         make 01-3-lane-change.json 3 lane $MEADOW_A $MEADOW_B
# Level 2, Meadow: gentle curves.
CRYSTALS="0,-10 2.5,-2.8"         make 02-1-wave.json 3 wave 1.5 $MEADOW_A $MEADOW_B
M=-1
CRYSTALS="0,-8.3 -1.5,-1.2"       make 02-2-s-bend.json 3 sbend $MEADOW_B $MEADOW_A
M=1
CRYSTALS="-4.8,-1.9 -1.5,3"      make 02-3-slant.json 3 path slant 10 16 0.45
# Level 3, Dusk: the first branches.
CRYSTALS="-2,-8.8 2,-8.8 0,-3"    make 03-1-fork.json 3 fork 1 2 -8 $DUSK_A $DUSK_B
CRYSTALS="-2.6,-2 2.6,-2"         make 03-2-wedge.json 3 wedge wedge 13 7 1.5
M=-1
CRYSTALS="0,-10 -2.8,1.2"         make 03-3-wave.json 3 wave 2 $DUSK_B $DUSK_A
# Level 4, Glacier: longer lines.
M=1
CRYSTALS="-2,1 2.2,-4.8"        make 04-1-zigzag.json 3 zigzag $ICE_A $ICE_B
CRYSTALS="2.4,-3 4.9,4.3"         make 04-2-hairpin.json 3 hairpin $ICE_A $ICE_B
CRYSTALS="0,-8.3 1.5,-1.2"        make 04-3-s-bend.json 3 sbend $ICE_B $ICE_A
# Level 5, Night: a path of many turns, a wide fork and the first bomb.
CRYSTALS="-1.8,2 1.8,-3"          make 05-1-ladder.json 3 ladder $NIGHT_A $NIGHT_B
CRYSTALS="-3,-9.2 3,-9.2 0,-4"    make 05-2-wide-fork.json 3 fork 0 3 -8.4 $NIGHT_A $NIGHT_B
CRYSTALS="3.5,-1 -2,3"            make 05-3-fuse.json 3 fuse $NIGHT_A $NIGHT_B
# Level 6, Meadow: across the whole table.
CRYSTALS="-1.8,0.4 1.8,-5"        make 06-1-serpentine.json 3 serpentine $MEADOW_A $MEADOW_B
CRYSTALS="-3,-4 3,-4"             make 06-2-wide-wedge.json 3 wedge wide-wedge 15 8 1
M=-1
OBSTACLES="Pillar@-2.8,-2.2 Pillar@-1.4,1"  CRYSTALS="-4.8,0.8 -2.8,-3.3" make 06-3-pillared-hook.json 3 hook $MEADOW_B $MEADOW_A
# Level 7, Dusk: two chains, a bomb and a spiral.
M=1
CRYSTALS="-1.5,-8.8 3.2,-8.3"     make 07-1-twin.json 3 twin $DUSK_A $DUSK_B
CRYSTALS="1.2,3 -3.5,-4"            make 07-2-fuse.json 3 fuse $DUSK_B $DUSK_A
CRYSTALS="-2.2,-3.5 1.3,-3"       make 07-3-spiral.json 3 spiral $DUSK_A $DUSK_B
# Level 8, Glacier: two balls where there were three.
CRYSTALS="-2.5,-9 2.5,-9 0,-5"    make 08-1-long-fork.json 2 fork -0.5 2.5 -8.2 $ICE_A $ICE_B
M=-1
CRYSTALS="-2.4,-3 -4.9,4.3"       make 08-2-hairpin.json 2 hairpin $ICE_B $ICE_A
M=1
CRYSTALS="-2,1 2.2,-4.8"        make 08-3-zigzag.json 2 zigzag $ICE_A $ICE_B
# Level 9, Night
M=-1
CRYSTALS="2.2,-3.5 -1.3,-3"       make 09-1-spiral.json 2 spiral $NIGHT_A $NIGHT_B
CRYSTALS="1.5,-8.8 -3.2,-8.3"     make 09-2-twin.json 3 twin $NIGHT_B $NIGHT_A
CRYSTALS="-3,-4 3,-4 -1.2,3"       make 09-3-wedge.json 2 wedge wide-wedge 15 8 1
CRYSTALS="1.8,0.4 -1.8,-5"        make 09-4-serpentine.json 2 serpentine $NIGHT_A $NIGHT_B
# Level 10, Meadow
M=1
OBSTACLES="Wall@-5,-4,90 Wall@5,-4,90" CRYSTALS="-3,-10 3,-10" make 10-1-bombed-fork.json 2 bombed_fork 1 2.4 -4.6 $MEADOW_A $MEADOW_B
CRYSTALS="0,-10 2.8,-6"           make 10-2-wave.json 2 wave 2.4 $MEADOW_B $MEADOW_A
OBSTACLES="Pillar@3.9,-3.7 Pillar@-3.9,1.3" CRYSTALS="0,-8.3 1.5,1.5" make 10-3-s-bend.json 2 sbend $MEADOW_A $MEADOW_B
CRYSTALS="-1.8,2 1.8,-3"           make 10-4-ladder.json 2 ladder $MEADOW_A $MEADOW_B
# Level 11, Dusk
CRYSTALS="-1.5,-8.8 3.2,-8.3"     make 11-1-twin-fork.json 3 twin_fork $DUSK_A $DUSK_B
CRYSTALS="1.2,3 3.5,-4 -3.5,-4"     make 11-2-fuse.json 2 fuse $DUSK_A $DUSK_B
M=-1
CRYSTALS="-2.4,-3 -4.9,4.3 0,-8.2" make 11-3-hairpin.json 2 hairpin $DUSK_B $DUSK_A
CRYSTALS="1.8,0.4 -1.8,-5"        make 11-4-serpentine.json 2 serpentine $DUSK_A $DUSK_B
# Level 12, Glacier
M=1
CRYSTALS="-2.2,-3.5 1.3,-3"       make 12-1-spiral.json 2 spiral $ICE_A $ICE_B
CRYSTALS="0,-10 -2.8,1.2 2.8,-6"  make 12-2-wave.json 2 wave 2.4 $ICE_B $ICE_A
OBSTACLES="Wall@-5.6,-4,90 Wall@5.6,-4,90" CRYSTALS="-3,-10 3,-10" make 12-3-bombed-fork.json 2 bombed_fork 0.5 3 -5 $ICE_A $ICE_B
CRYSTALS="-2.6,-2 2.6,-2"         make 12-4-wedge.json 2 wedge wedge 13 7 1.5
# Level 13, Night
CRYSTALS="0,-9 4.6,-8.5 -4.6,-8.5" make 13-1-triple.json 3 triple $NIGHT_A $NIGHT_B
M=-1
OBSTACLES="Pillar@2.8,-2.2 Pillar@1.4,1" CRYSTALS="4.8,0.8 2.8,-3.3" make 13-2-pillared-hook.json 2 hook $NIGHT_B $NIGHT_A
M=1
CRYSTALS="-2,1 2.2,-4.8"        make 13-3-zigzag.json 1 zigzag $NIGHT_A $NIGHT_B
CRYSTALS="1.2,3 3.5,-4"             make 13-4-fuse.json 1 fuse $NIGHT_A $NIGHT_B
# Level 14, Meadow
M=-1
CRYSTALS="1.5,-8.8 -3.2,-8.3"     make 14-1-twin.json 2 twin $MEADOW_A $MEADOW_B
M=1
OBSTACLES="Pillar@-2,-1 Pillar@2,-1" CRYSTALS="-2.5,-9 2.5,-9" make 14-2-long-fork.json 1 fork -0.5 2.5 -8.2 $MEADOW_B $MEADOW_A
CRYSTALS="-1.8,0.4 1.8,-5"        make 14-3-serpentine.json 1 serpentine $MEADOW_A $MEADOW_B
CRYSTALS="-3,-4 3,-4"             make 14-4-wide-wedge.json 1 wedge wide-wedge 15 8 1
# Level 15, Dusk
M=-1
CRYSTALS="2.2,-3.5 -1.3,-3"       make 15-1-spiral.json 1 spiral $DUSK_A $DUSK_B
M=1
CRYSTALS="-3,-10 3,-10"           make 15-2-bombed-fork.json 1 bombed_fork 1 2.4 -4.6 $DUSK_B $DUSK_A
M=-1
CRYSTALS="1.5,-8.8 -3.2,-8.3"     make 15-3-twin-fork.json 2 twin_fork $DUSK_A $DUSK_B
CRYSTALS="-2.4,-3 -4.9,4.3"       make 15-4-hairpin.json 1 hairpin $DUSK_B $DUSK_A
M=1
CRYSTALS="-1.8,2 1.8,-3"            make 15-5-ladder.json 1 ladder $DUSK_A $DUSK_B
# Level 16, Glacier
CRYSTALS="0,-9 4.6,-8.5 -4.6,-8.5" make 16-1-triple.json 3 triple $ICE_A $ICE_B
CRYSTALS="1.2,3 3.5,-4 -3.5,-4"     make 16-2-fuse.json 1 fuse $ICE_B $ICE_A
M=-1
CRYSTALS="0,-10 2.8,-6"           make 16-3-wave.json 1 wave 2.4 $ICE_A $ICE_B
CRYSTALS="-3,-4 3,-4 -1.2,3"       make 16-4-wide-wedge.json 1 wedge wide-wedge 15 8 1
M=1
OBSTACLES="Pillar@3.9,-3.7 Pillar@-3.9,1.3" CRYSTALS="0,-8.3 -1.5,1.5" make 16-5-s-bend.json 1 sbend $ICE_B $ICE_A
# Level 17, Night
CRYSTALS="-1.5,-8.8 3.2,-8.3"     make 17-1-twin-fork.json 2 twin_fork $NIGHT_A $NIGHT_B
CRYSTALS="-2.2,-3.5 1.3,-3"       make 17-2-spiral.json 1 spiral $NIGHT_B $NIGHT_A
OBSTACLES="Wall@-5.6,-4,90 Wall@5.6,-4,90" CRYSTALS="-3,-10 3,-10 0,-2" make 17-3-bombed-fork.json 1 bombed_fork 0.5 3 -5 $NIGHT_A $NIGHT_B
M=-1
CRYSTALS="2,1 -2.2,-4.8"        make 17-4-zigzag.json 1 zigzag $NIGHT_A $NIGHT_B
CRYSTALS="1.8,0.4 -1.8,-5"        make 17-5-serpentine.json 1 serpentine $NIGHT_B $NIGHT_A
# Level 18, Meadow
M=1
CRYSTALS="0,-9 4.6,-8.5 -4.6,-8.5" make 18-1-triple.json 3 triple $MEADOW_A $MEADOW_B
OBSTACLES="Pillar@-2.8,-2.2 Pillar@-1.4,1" M=-1 CRYSTALS="-4.8,0.8 -2.8,-3.3" make 18-2-pillared-hook.json 1 hook $MEADOW_B $MEADOW_A
CRYSTALS="1.2,3 3.5,-4"             make 18-3-fuse.json 1 fuse $MEADOW_A $MEADOW_B
CRYSTALS="2.4,-3 4.9,4.3 0,-8.2"  make 18-4-hairpin.json 1 hairpin $MEADOW_B $MEADOW_A
CRYSTALS="-2.6,-2 2.6,-2 -1.2,3"   make 18-5-wedge.json 1 wedge wedge 13 7 1.5
# Level 19, Dusk
CRYSTALS="-1.5,-8.8 3.2,-8.3"     make 19-1-twin.json 2 twin $DUSK_A $DUSK_B
OBSTACLES="Wall@-5,-4,90 Wall@5,-4,90" CRYSTALS="-3,-10 3,-10" make 19-2-bombed-fork.json 1 bombed_fork 1 2.4 -4.6 $DUSK_B $DUSK_A
M=-1
CRYSTALS="2.2,-3.5 -1.3,-3"       make 19-3-spiral.json 1 spiral $DUSK_A $DUSK_B
CRYSTALS="1.8,2 -1.8,-3"            make 19-4-ladder.json 1 ladder $DUSK_B $DUSK_A
M=1
CRYSTALS="-1.5,-8.8 3.2,-8.3"     make 19-5-twin-fork.json 2 twin_fork $DUSK_B $DUSK_A
# Level 20, Glacier: the finale.
CRYSTALS="0,-9 4.6,-8.5 -4.6,-8.5" make 20-1-triple.json 3 triple $ICE_A $ICE_B
M=-1
CRYSTALS="-1.8,0.4 1.8,-5"        make 20-2-serpentine.json 1 serpentine $ICE_B $ICE_A
M=1
OBSTACLES="Wall@-5.6,-4,90 Wall@5.6,-4,90" CRYSTALS="-3,-10 3,-10 0,-2" make 20-3-bombed-fork.json 1 bombed_fork 0.5 3 -5 $ICE_A $ICE_B
CRYSTALS="0,-10 -2.8,1.2 2.8,-6"  make 20-4-wave.json 1 wave 2.4 $ICE_B $ICE_A
M=-1
CRYSTALS="-1.5,-8.8 3.2,-8.3"     make 20-5-twin-fork.json 2 twin_fork $ICE_A $ICE_B
