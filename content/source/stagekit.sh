# Helpers for make-stages.sh: each stage is made of pieces written by the author commands, put
# together, touched up (crystals, obstacles, a piece moved), and written back through `stage normalize`,
# so every stage file is one the game reads back as it is.
set -euo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
CHAINFALL=${CHAINFALL:-$ROOT/src/ChainFall/bin/Release/net10.0/chainfall}
[ -x "$CHAINFALL" ] || { echo "build first: dotnet build ChainFall.sln -c Release (or set CHAINFALL)" >&2; exit 2; }
STAGES=$ROOT/content/stages
SOURCE=$ROOT/content/source
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
STEP=0.52
CRYSTAL_COLOR='{"r":0.3,"g":0.85,"b":1,"a":1}'

# curve PIECE "x,z x,z ..." [FROM [TO]]: dominoes along a curve. The step is always fitted so that the walk
# ends a whole number of steps along the curve, read from the length the command prints; `author curve`
# itself fits only a step that would leave the last domino short.
curve() {
    local piece=$1 points=$2 from=${3:-0.5,0.5,0.5,1} to=${4:-0,0,0,1}
    local said length
    said=$("$CHAINFALL" author curve --points "$points" --step $STEP --from "$from" --to "$to" --out "$WORK/$piece.json" 2>&1)
    length=$(sed -n 's/.*the curve is \([0-9.]*\) long.*/\1/p' <<<"$said")
    if [ -n "$length" ]; then
        local step
        step=$(awk -v l="$length" -v s=$STEP 'BEGIN { n = int(l / s + 0.5); if (n < 1) n = 1; printf "%.4f", l / n }')
        "$CHAINFALL" author curve --points "$points" --step "$step" --from "$from" --to "$to" --out "$WORK/$piece.json" >/dev/null
    fi
}

# grid PIECE ARGS...: dominoes from a picture (or one colour) on a grid, centred on the table.
grid() {
    local piece=$1; shift
    "$CHAINFALL" author grid "$@" --out "$WORK/$piece.json" >/dev/null
}

# shift PIECE DX DZ: move a whole piece across the table.
shift_piece() {
    jq -c --argjson dx "$2" --argjson dz "$3" '.cells |= map(.coords.x += $dx | .coords.y += $dz)' "$WORK/$1.json" > "$WORK/$1.moved"
    mv "$WORK/$1.moved" "$WORK/$1.json"
}

# nearest_first PIECE: list the dominoes from the player's end of the table to the far end, so that a
# line drawn in a picture (made column by column) lists the domino it is knocked over at first.
nearest_first() {
    jq -c '.cells |= sort_by(-.coords.y)' "$WORK/$1.json" > "$WORK/$1.sorted"
    mv "$WORK/$1.sorted" "$WORK/$1.json"
}

# reverse PIECE: list the dominoes the other way round (a row made from its far end is knocked over at its near end).
reverse_piece() {
    jq -c '.cells |= reverse' "$WORK/$1.json" > "$WORK/$1.rev"
    mv "$WORK/$1.rev" "$WORK/$1.json"
}

# stage FILE TRIES PIECE... with CRYSTALS="x,z ..." and OBSTACLES="Name@x,z[,yaw] ..." set for it.
# Pieces are listed in the order their chains are started: the first domino of each comes first.
stage() {
    local file=$1 tries=$2; shift 2
    local crystals obstacles parts=()
    for piece in "$@"; do parts+=("$WORK/$piece.json"); done
    crystals=$(for c in ${CRYSTALS:-}; do
        IFS=, read -r x z <<<"$c"
        echo "{\"position\":{\"x\":$x,\"y\":0.55,\"z\":$z},\"color\":$CRYSTAL_COLOR}"
    done | jq -s -c .)
    obstacles=$(for o in ${OBSTACLES:-}; do
        local name=${o%@*} where=${o#*@} x z yaw
        IFS=, read -r x z yaw <<<"$where"
        jq -n -c --arg name "$name" --argjson x "$x" --argjson z "$z" --argjson yaw "${yaw:-0}" \
            '{position:{x:$x,y:0,z:$z},scale:{x:0,y:0,z:0},
              rotation:{x:0,y:(($yaw*3.14159265/360)|sin),z:0,w:(($yaw*3.14159265/360)|cos)},
              color:{r:1,g:1,b:1,a:1},prefabName:$name}'
    done | jq -s -c .)
    jq -c -s --argjson tries "$tries" --argjson crystals "$crystals" --argjson obstacles "$obstacles" \
        '{cells: (map(.cells) | add), obstacles: $obstacles, crystals: $crystals, tryCount: $tries, tablePrefab: ""}' \
        "${parts[@]}" > "$WORK/stage.json"
    "$CHAINFALL" stage normalize "$WORK/stage.json" > "$WORK/normal.json"
    mv "$WORK/normal.json" "$STAGES/$file"
    unset CRYSTALS OBSTACLES
    CRYSTALS='' OBSTACLES=''
}

# lay FILE TRIES FROM TO PIECE...: a stage of pieces, each a chain along a curve through "x,z x,z ..." shaded
# FROM to TO, or "ring@x,z", eight dominoes round a spot (where a bomb usually stands). CRYSTALS and
# OBSTACLES as for stage. Pieces are listed in the order the stage's dominoes are listed.
lay() {
    local file=$1 tries=$2 from=$3 to=$4; shift 4
    local pieces=() i=0
    for piece in "$@"; do
        i=$((i + 1))
        if [[ $piece == ring@* ]]; then
            local at=${piece#ring@} x z
            IFS=, read -r x z <<<"$at"
            grid "p$i" --picture "$SOURCE/pictures/ring.png" --width 3 --height 3 --spacing-x 1.15 --spacing-y 1.15
            shift_piece "p$i" "$x" "$z"
        else
            curve "p$i" "$piece" "$from" "$to"
        fi
        pieces+=("p$i")
    done
    stage "$file" "$tries" "${pieces[@]}"
}
