#!/usr/bin/env bash
# Makes every stage of the catalogue from this folder. Run from anywhere after a Release build:
# bash content/source/make-stages.sh [FILTER] (only stages whose file name holds FILTER).
# Coordinates are on the table: its centre is 0,0, x across (±6.35), z along (±10.35), and the ball
# waits at 0,7.5. Each stage is laid by `lay` (stagekit.sh): chains along curves through the points
# given, rings of dominoes round bombs, with its crystals and obstacles. The points were found by
# playing candidate stages with `chainfall stage solve --players 50` and keeping those whose shots
# make the difficulty curve (see README.md); what stands here is all a stage is made from.
. "$(dirname "$0")/stagekit.sh"
FILTER=${1:-}

# Colours: the two ends of each scheme's shading.
MEADOW_A=0.95,0.55,0.2,1  MEADOW_B=0.3,0.6,0.95,1
DUSK_A=0.98,0.5,0.35,1    DUSK_B=0.6,0.3,0.85,1
ICE_A=0.35,0.72,0.98,1    ICE_B=0.12,0.3,0.7,1
NIGHT_A=0.98,0.85,0.3,1   NIGHT_B=0.35,0.9,0.8,1

make() { [[ $1 == *"$FILTER"* ]] || return 0; "$3" "$1" "$2" "${@:4}"; echo "made $1" >&2; }

# ---- the catalogue: each level's stages, in play order ----
# Level 1, Meadow: straight shots: a row square in front of the ball (the tutorial).
CRYSTALS="0.00,-8.74 0.00,5.25" make row-01.json 3 lay $MEADOW_A $MEADOW_B "0.00,3.00 0.00,-8.00"
CRYSTALS="0.00,-0.74 0.00,6.25" make row-02.json 3 lay $MEADOW_A $MEADOW_B "0.00,5.00 0.00,0.00"
CRYSTALS="0.00,-4.74 0.00,5.75" make row-03.json 3 lay $MEADOW_A $MEADOW_B "0.00,4.00 0.00,-4.00"
# Level 2, Dusk: aiming: rows that stand at an angle from the ball.
CRYSTALS="0.36,5.01" make angled-row-01.json 3 lay $DUSK_A $DUSK_B "1.29,2.67 2.85,-3.13"
CRYSTALS="6.18,1.32 1.63,6.30" make angled-row-02.json 3 lay $DUSK_A $DUSK_B "2.83,4.67 5.66,1.84"
CRYSTALS="-0.44,5.50" make angled-row-03.json 3 lay $DUSK_A $DUSK_B "-1.69,3.87 -3.80,-0.66"
# Level 3, Glacier: pillars beside the way in: a shot between them.
OBSTACLES="Pillar@-0.30,3.18 Pillar@-2.30,3.83" CRYSTALS="-0.08,-3.05 -1.21,4.74" make gate-01.json 3 lay $ICE_A $ICE_B "-1.85,1.79 -2.94,-1.54 -0.73,-2.71"
OBSTACLES="Pillar@0.31,3.65 Pillar@-1.85,4.11" CRYSTALS="-0.87,4.87" make gate-02.json 3 lay $ICE_A $ICE_B "-1.14,2.12 -1.98,-1.79"
OBSTACLES="Pillar@-0.65,4.18 Pillar@-2.55,5.28" CRYSTALS="-2.53,-3.58 -0.99,5.18" make gate-03.json 3 lay $ICE_A $ICE_B "-2.50,3.17 -3.75,1.00 -2.71,-2.86"
# Level 4, Night.
CRYSTALS="-1.14,6.58 -0.87,5.73" make hook-01.json 2 lay $NIGHT_A $NIGHT_B "-2.23,4.31 -3.65,2.26 -5.24,2.14 -5.69,3.67 -3.42,6.92 -1.87,6.70"
CRYSTALS="-1.14,6.58 -0.87,5.73" make hook-02.json 1 lay $NIGHT_A $NIGHT_B "-2.23,4.31 -3.65,2.26 -5.24,2.14 -5.69,3.67 -3.42,6.92 -1.87,6.70"
CRYSTALS="-1.07,6.29 0.20,5.52" make hook-03.json 1 lay $NIGHT_A $NIGHT_B "-0.20,3.56 -0.32,1.06 -1.91,0.14 -3.39,1.22 -3.19,5.36 -1.75,5.99"
# Level 5, Meadow.
CRYSTALS="0.01,6.40 -0.35,5.18" make hook-04.json 2 lay $MEADOW_A $MEADOW_B "-0.11,2.85 -0.17,0.35 -1.21,-0.63 -2.20,0.40 -2.08,5.42 -0.66,6.09"
CRYSTALS="-0.43,5.59" make snake-01.json 1 lay $MEADOW_A $MEADOW_B "-1.66,4.07 -2.27,2.81 -4.12,0.51 -4.94,-1.85 -5.40,-3.86"
CRYSTALS="0.01,6.40 -0.35,5.18" make hook-05.json 1 lay $MEADOW_A $MEADOW_B "-0.11,2.85 -0.17,0.35 -1.21,-0.63 -2.20,0.40 -2.08,5.42 -0.66,6.09"
# Level 6, Dusk.
CRYSTALS="-0.66,5.75" make snake-02.json 1 lay $DUSK_A $DUSK_B "-0.73,3.88 -1.01,2.51 0.49,0.19 -0.26,-2.01 0.52,-3.92 2.21,-6.27"
CRYSTALS="-0.50,5.58" make snake-03.json 1 lay $DUSK_A $DUSK_B "-0.39,3.59 -0.53,2.20 1.26,0.88 0.79,-1.50 0.97,-4.40 -0.45,-6.14"
CRYSTALS="-0.60,4.64 0.48,4.93" make hook-06.json 1 lay $DUSK_A $DUSK_B "0.05,2.35 0.08,-0.15 -1.25,-1.16 -2.61,-0.18 -2.65,3.58 -1.26,4.30"
# Level 7, Glacier.
CRYSTALS="-0.89,7.52 -0.70,5.61" make hook-07.json 2 lay $ICE_A $ICE_B "-1.92,4.01 -3.12,1.82 -4.85,1.62 -5.61,3.19 -3.19,7.59 -1.63,7.53"
CRYSTALS="-0.13,5.57 -0.11,5.08" make hook-08.json 1 lay $ICE_A $ICE_B "-0.30,2.83 -0.46,0.34 -1.56,-0.59 -2.53,0.47 -2.26,4.68 -0.82,5.29"
OBSTACLES="Pillar@-1.86,5.98" CRYSTALS="-0.06,7.01 -0.77,5.84" make shielded-hook-01.json 1 lay $ICE_A $ICE_B "-0.96,4.02 -1.63,1.61 -2.85,0.91 -3.54,2.14 -2.32,6.56 -0.78,6.86"
# Level 8, Night.
CRYSTALS="-0.53,7.33 0.49,5.66" make hook-09.json 1 lay $NIGHT_A $NIGHT_B "0.39,3.77 0.64,1.28 -0.55,0.15 -1.95,1.01 -2.47,6.08 -1.15,6.92"
CRYSTALS="-0.20,6.83 0.06,5.04" make hook-10.json 1 lay $NIGHT_A $NIGHT_B "-0.76,2.72 -1.15,0.26 -0.34,-0.89 0.79,-0.05 1.67,5.48 0.40,6.39"
CRYSTALS="1.18,-9.04 -1.01,5.32" make snake-04.json 1 lay $NIGHT_A $NIGHT_B "-1.15,2.92 -1.49,1.57 -2.46,-1.65 -1.01,-4.43 -1.15,-6.93 0.63,-8.54"
# Level 9, Meadow.
CRYSTALS="-0.66,4.22 -0.53,4.88" make hook-11.json 1 lay $MEADOW_A $MEADOW_B "-1.90,2.58 -2.79,0.24 -1.93,-1.16 -0.34,-0.70 0.90,2.51 -0.16,3.67"
CRYSTALS="0.37,5.64" make relay-01.json 1 lay $MEADOW_A $MEADOW_B "0.62,3.80 0.76,2.91 0.64,0.56 1.33,-1.00 1.36,-1.80" "1.37,-1.95 0.72,-2.83 2.10,-5.10 4.66,-5.75"
CRYSTALS="1.12,5.75 1.17,6.07" make hook-12.json 1 lay $MEADOW_A $MEADOW_B "2.09,4.21 3.43,2.10 4.84,1.82 5.18,3.22 3.42,5.99 1.86,5.82"
# Level 10, Dusk.
CRYSTALS="-0.49,5.66" make relay-02.json 1 lay $DUSK_A $DUSK_B "-1.10,3.53 -1.34,2.67 -1.41,0.36 -1.73,-1.20 -1.99,-1.95" "-2.03,-2.08 -1.98,-3.17 0.49,-4.17 2.88,-3.16"
CRYSTALS="-0.89,7.52 -0.70,5.61" make hook-13.json 1 lay $DUSK_A $DUSK_B "-1.92,4.01 -3.12,1.82 -4.85,1.62 -5.61,3.19 -3.19,7.59 -1.63,7.53"
CRYSTALS="-0.06,7.02 -1.68,5.87" make hook-14.json 1 lay $DUSK_A $DUSK_B "-2.89,3.86 -4.45,1.90 -4.17,0.40 -2.64,0.46 0.91,4.93 0.25,6.35"
# Level 11, Glacier.
CRYSTALS="0.89,-9.63 0.84,5.84" make snake-07.json 1 lay $ICE_A $ICE_B "2.36,4.78 3.27,3.72 3.86,1.17 1.51,-0.88 2.81,-3.42 1.33,-5.74 0.97,-8.89"
CRYSTALS="0.58,5.24 0.94,5.21" make hook-15.json 1 lay $ICE_A $ICE_B "2.64,3.41 3.99,1.31 3.36,-0.28 1.64,-0.20 -0.59,3.27 0.20,4.61"
CRYSTALS="-0.19,5.03" make snake-08.json 1 lay $ICE_A $ICE_B "-1.25,2.78 -1.61,1.43 -0.72,-0.61 -1.92,-3.24 -1.69,-5.43"
# Level 12, Night.
CRYSTALS="0.73,5.74" make relay-03.json 1 lay $NIGHT_A $NIGHT_B "1.35,3.94 1.67,3.10 1.60,0.39 2.37,-1.54 2.23,-2.32" "2.20,-2.48 1.47,-3.30 -1.26,-2.94 -2.65,-1.10"
CRYSTALS="-0.21,5.45" make cross-01.json 1 lay $NIGHT_A $NIGHT_B "-1.28,3.68 -1.57,2.82 -0.96,2.25 2.38,2.25"
CRYSTALS="-0.62,4.75" make snake-10.json 1 lay $NIGHT_A $NIGHT_B "-0.64,1.94 -0.80,0.55 -1.97,-1.78 -0.22,-4.34 2.17,-3.41"
# Level 13, Meadow.
CRYSTALS="0.53,4.56" make snake-11.json 1 lay $MEADOW_A $MEADOW_B "0.17,1.60 0.21,0.20 0.90,-1.74 1.09,-4.81 3.08,-6.61 2.02,-8.94"
CRYSTALS="-1.79,6.59 1.15,5.04" make snake-12.json 1 lay $MEADOW_A $MEADOW_B "1.44,2.34 1.81,0.99 0.50,-1.24 -1.92,-0.95 -3.26,0.82 -4.76,3.79 -2.33,6.08"
OBSTACLES="Pillar@-1.26,5.46" CRYSTALS="-0.06,6.76 0.08,5.09" make snake-13.json 1 lay $MEADOW_A $MEADOW_B "0.76,2.77 0.98,1.39 -0.88,0.52 -2.48,2.74 -2.69,5.24 -0.69,6.38"
# Level 14, Dusk.
OBSTACLES="Bomb@1.18,-3.32" CRYSTALS="1.18,-3.73 1.24,4.72" make bomb-ring-01.json 1 lay $DUSK_A $DUSK_B "1.62,1.69 2.32,-0.82 1.49,-2.64" "ring@1.18,-3.32"
CRYSTALS="0.04,5.71" make snake-14.json 1 lay $DUSK_A $DUSK_B "0.66,4.03 0.93,2.66 -1.16,0.25 0.37,-2.38 1.75,-4.99 3.82,-5.74"
CRYSTALS="1.01,5.28 0.34,4.44" make hook-16.json 1 lay $DUSK_A $DUSK_B "1.27,1.51 1.79,-0.93 3.27,-1.64 4.33,-0.39 3.25,4.71 1.73,5.10"
# Level 15, Glacier.
CRYSTALS="-0.12,5.60" make soft-loop-01.json 1 lay $ICE_A $ICE_B "0.00,5.12 0.00,4.32 1.51,4.05 2.16,3.15 1.08,2.17 -1.08,2.17 -2.16,4.62"
OBSTACLES="Pillar@-1.83,5.94" CRYSTALS="0.25,4.94" make snake-15.json 1 lay $ICE_A $ICE_B "1.36,2.61 1.74,1.27 0.05,0.17 -2.13,0.24 -2.57,2.24 -3.08,4.87"
CRYSTALS="-5.54,-7.34 -2.21,4.96" make snake-16.json 1 lay $ICE_A $ICE_B "-3.93,2.07 -4.75,0.94 -3.78,-1.62 -5.10,-3.34 -5.46,-6.60"
# Level 16, Night.
CRYSTALS="-0.25,5.58" make snake-17.json 1 lay $NIGHT_A $NIGHT_B "0.40,3.76 0.55,2.37 0.36,-0.51 -2.03,-1.87 -1.16,-4.51 -0.65,-7.47"
CRYSTALS="0.16,3.82 0.70,4.72" make hook-17.json 1 lay $NIGHT_A $NIGHT_B "0.50,1.87 0.73,-0.62 -0.29,-1.72 -1.49,-0.82 -1.80,2.62 -0.47,3.44"
OBSTACLES="Pillar@1.21,5.43" CRYSTALS="-0.41,4.56" make snake-18.json 1 lay $NIGHT_A $NIGHT_B "-1.68,1.88 -2.08,0.54 -0.80,-1.31 1.21,-0.66 3.09,2.17 1.69,4.61"
# Level 17, Meadow.
OBSTACLES="Pillar@0.02,5.10" CRYSTALS="0.57,7.57" make snake-19.json 1 lay $MEADOW_A $MEADOW_B "2.34,3.97 3.11,2.80 2.94,0.71 0.25,0.42 -1.27,3.32 -2.18,5.23 0.00,7.10"
CRYSTALS="1.24,3.54" make snake-20.json 1 lay $MEADOW_A $MEADOW_B "1.59,-0.59 1.86,-1.96 1.74,-4.06 1.38,-6.60 -0.74,-6.68"
CRYSTALS="-1.59,4.53" make snake-21.json 1 lay $MEADOW_A $MEADOW_B "-3.90,2.10 -4.72,0.96 -4.36,-1.15 -1.77,-2.53 0.94,-4.38"
# Level 18, Dusk.
CRYSTALS="0.41,4.68" make ray-01.json 1 lay $DUSK_A $DUSK_B "1.67,2.13 2.66,-1.04"
CRYSTALS="-1.03,4.48" make snake-22.json 1 lay $DUSK_A $DUSK_B "-2.61,1.70 -3.18,0.43 -1.52,-1.55 0.83,-0.98 3.87,-2.22"
CRYSTALS="0.73,6.85 0.94,5.65" make hook-18.json 1 lay $DUSK_A $DUSK_B "2.33,4.62 3.91,2.67 3.80,1.30 2.43,1.48 -0.23,4.76 0.42,6.18"
# Level 19, Glacier.
CRYSTALS="0.12,5.60" make soft-loop-02.json 1 lay $ICE_A $ICE_B "0.00,4.75 0.00,3.95 -1.41,3.91 -2.01,3.01 -1.00,2.28 1.00,2.28 2.01,4.95"
OBSTACLES="Pillar@-2.06,8.73" CRYSTALS="0.35,5.74" make snake-23.json 1 lay $ICE_A $ICE_B "1.26,4.19 1.76,2.88 -0.34,1.50 -2.68,2.57 -2.37,5.06 -1.84,7.71 -0.65,9.55"
CRYSTALS="0.90,5.04" make snake-24.json 1 lay $ICE_A $ICE_B "1.22,2.43 1.54,1.07 0.38,-0.76 -2.25,-0.30 -2.30,2.86 -3.02,5.64 -5.56,5.55"
# Level 20, Night.
OBSTACLES="Pillar@0.50,5.15" CRYSTALS="-1.40,4.86" make snake-25.json 2 lay $NIGHT_A $NIGHT_B "-1.95,1.93 -2.41,0.61 -1.26,-2.58 2.11,-3.05 3.41,-1.43 1.85,1.36 0.90,3.25"
OBSTACLES="Bomb@4.89,-1.35" CRYSTALS="4.89,-1.76 1.08,5.25" make bomb-ring-03.json 1 lay $NIGHT_A $NIGHT_B "1.60,2.82 2.54,0.07 4.25,-0.96" "ring@4.89,-1.35"
CRYSTALS="1.21,5.93" make snake-26.json 1 lay $NIGHT_A $NIGHT_B "1.89,4.08 2.57,2.85 0.42,0.53 1.26,-2.47 3.74,-4.90 3.16,-7.85 0.91,-8.15"
# Level 21, Meadow.
CRYSTALS="-0.84,4.01 -1.86,4.05" make snake-27.json 1 lay $MEADOW_A $MEADOW_B "-3.18,0.36 -3.75,-0.92 -2.28,-4.02 -0.18,-3.79 1.37,-2.27 -0.04,-0.01 -0.69,3.29"
OBSTACLES="Pillar@0.47,5.15" CRYSTALS="-0.21,4.53" make snake-28.json 1 lay $MEADOW_A $MEADOW_B "-1.00,1.65 -1.24,0.27 -2.27,-2.00 0.10,-4.01 2.88,-2.66 3.08,0.34 1.00,2.53"
CRYSTALS="-1.54,6.31 -1.12,4.77" make hook-20.json 2 lay $MEADOW_A $MEADOW_B "-1.66,1.88 -2.36,-0.52 -4.18,-1.03 -5.43,0.38 -3.81,5.90 -2.27,6.18"
# Level 22, Dusk.
CRYSTALS="-1.95,4.64" OBSTACLES="Pillar@0.00,6.20 Bumper@-2.69,4.74,97.98" make bank-01.json 1 lay $DUSK_A $DUSK_B "-1.80,2.06 -1.47,1.11 -0.99,-0.68 0.25,-4.72"
OBSTACLES="Pillar@-1.92,6.06" CRYSTALS="-2.76,6.22 1.47,5.35" make snake-29.json 2 lay $DUSK_A $DUSK_B "3.39,3.60 4.30,2.55 2.71,-0.33 0.78,-1.01 -1.24,0.09 -2.42,2.69 -2.69,5.48"
OBSTACLES="Pillar@0.02,5.10" CRYSTALS="-0.43,4.63 -0.75,4.56" make snake-30.json 1 lay $DUSK_A $DUSK_B "-2.33,1.98 -2.88,0.69 -1.25,-0.92 0.97,-0.18 1.75,1.86 0.03,4.05"
# Level 23, Glacier.
CRYSTALS="1.31,5.39" make snake-31.json 1 lay $ICE_A $ICE_B "3.08,3.66 3.96,2.57 2.36,0.54 -0.62,-0.43 -3.23,1.75 -5.00,4.25 -4.65,6.76"
CRYSTALS="-1.38,4.37" make snake-32.json 1 lay $ICE_A $ICE_B "-3.54,1.71 -4.27,0.52 -4.89,-1.99 -3.40,-4.22 -1.26,-4.93"
CRYSTALS="0.33,3.24" make snake-33.json 1 lay $ICE_A $ICE_B "1.25,-0.94 1.46,-2.33 1.34,-4.39 0.50,-6.30 -2.85,-7.26"
# Level 24, Night.
OBSTACLES="Pillar@-0.37,5.13" CRYSTALS="2.37,5.52" make snake-34.json 1 lay $NIGHT_A $NIGHT_B "4.32,3.11 5.30,2.11 3.88,0.01 0.89,1.02 -0.74,2.72"
OBSTACLES="Pillar@-1.65,5.76" CRYSTALS="-4.63,3.40 0.31,3.64" make snake-35.json 1 lay $NIGHT_A $NIGHT_B "0.02,-0.22 0.02,-1.62 -2.82,-2.19 -4.51,-0.69 -4.60,2.66"
CRYSTALS="1.65,4.15" make snake-36.json 1 lay $NIGHT_A $NIGHT_B "3.82,1.11 4.54,-0.10 4.36,-2.16 1.60,-3.69 1.50,-5.86"
# Level 25, Meadow.
OBSTACLES="Pillar@-0.60,5.17" CRYSTALS="1.02,3.31" make snake-37.json 1 lay $MEADOW_A $MEADOW_B "1.45,-0.99 1.68,-2.37 -0.02,-4.02 -2.67,-2.18 -1.87,0.20"
CRYSTALS="1.31,5.39" make snake-38.json 2 lay $MEADOW_A $MEADOW_B "3.08,3.66 3.96,2.57 2.36,0.54 -0.62,-0.43 -3.23,1.75 -5.00,4.25 -4.65,6.76"
CRYSTALS="1.43,-0.98 0.08,2.47" make snake-39.json 2 lay $MEADOW_A $MEADOW_B "-0.44,-2.53 -0.50,-3.93 0.27,-6.96 2.66,-7.16 4.30,-4.87 4.28,-2.84 2.05,-1.39"
# Level 26, Dusk.
CRYSTALS="-0.54,6.82 -1.33,5.78" make hook-19.json 1 lay $DUSK_A $DUSK_B "-1.84,3.68 -2.93,1.43 -2.52,0.12 -1.24,0.61 0.88,5.00 -0.08,6.24"
CRYSTALS="0.55,3.80" make hook-22.json 1 lay $DUSK_A $DUSK_B "1.68,0.24 2.24,-2.20 0.94,-3.53 -0.82,-2.91 -2.00,2.22 -0.80,3.22"
OBSTACLES="Pillar@0.99,5.32" CRYSTALS="-1.40,3.28" make snake-41.json 1 lay $DUSK_A $DUSK_B "-3.62,-0.58 -4.19,-1.86 -3.09,-4.03 0.28,-3.29 1.96,-0.68 2.73,1.49"
# Level 27, Glacier.
CRYSTALS="-1.14,-7.85 -1.51,4.88" make snake-42.json 2 lay $ICE_A $ICE_B "-2.18,1.93 -2.69,0.62 -0.00,-1.42 -0.92,-3.75 -1.09,-7.11"
CRYSTALS="-1.98,5.32" OBSTACLES="Pillar@0.00,6.28 Bumper@-2.73,5.39,95.67" make soft-bank-01.json 1 lay $ICE_A $ICE_B "-0.62,2.34 -0.07,1.50 0.86,-0.05 -1.95,-4.14"
OBSTACLES="Pillar@-0.60,5.17" CRYSTALS="-1.64,0.90 1.02,3.31" make snake-44.json 2 lay $ICE_A $ICE_B "1.45,-0.99 1.68,-2.37 -0.02,-4.02 -2.67,-2.18 -1.87,0.20"
# Level 28, Night.
CRYSTALS="1.83,5.53" OBSTACLES="Pillar@0.00,6.15 Bumper@2.53,5.79,70.03" make bank-02.json 1 lay $NIGHT_A $NIGHT_B "1.73,3.59 1.50,2.62 0.45,-0.13 -2.07,-4.86"
OBSTACLES="Pillar@0.57,5.17" CRYSTALS="1.88,0.02 -2.77,3.35" make snake-46.json 2 lay $NIGHT_A $NIGHT_B "-5.03,-1.09 -5.74,-2.30 -4.62,-5.32 -2.66,-5.85 0.35,-5.05 2.44,-3.48 2.00,-0.71"
CRYSTALS="-1.14,-7.85 -1.51,4.88" make snake-47.json 1 lay $NIGHT_A $NIGHT_B "-2.18,1.93 -2.69,0.62 -0.00,-1.42 -0.92,-3.75 -1.09,-7.11"
# Level 29, Meadow.
OBSTACLES="Pillar@-0.62,5.18" CRYSTALS="-2.92,-1.56 1.44,2.57" make snake-48.json 2 lay $MEADOW_A $MEADOW_B "2.30,-2.49 2.62,-3.86 0.88,-6.02 -1.46,-4.89 -2.62,-2.24"
OBSTACLES="Pillar@-0.17,5.11" CRYSTALS="1.20,3.54" make snake-49.json 1 lay $MEADOW_A $MEADOW_B "3.24,-0.07 3.79,-1.36 1.56,-3.25 -0.18,-2.06 -0.47,0.96"
CRYSTALS="2.25,5.30" OBSTACLES="Pillar@0.00,6.23 Bumper@3.00,5.24,94.70" make soft-bank-02.json 1 lay $MEADOW_A $MEADOW_B "0.38,3.31 -0.44,2.73 -2.04,0.69 -4.07,-1.03"
# Level 30, Dusk.
CRYSTALS="-1.47,5.57" OBSTACLES="Pillar@0.00,5.88 Bumper@-2.20,5.72,101.62" make bank-03.json 1 lay $DUSK_A $DUSK_B "-1.18,1.92 -0.95,0.95 -0.25,-1.99 1.00,-2.29"
OBSTACLES="Pillar@0.02,5.10" CRYSTALS="-0.43,4.63 -0.75,4.56" make snake-52.json 2 lay $DUSK_A $DUSK_B "-2.33,1.98 -2.88,0.69 -1.25,-0.92 0.97,-0.18 1.75,1.86 0.03,4.05"
OBSTACLES="Pillar@0.57,5.17" CRYSTALS="-2.77,3.35" make snake-53.json 1 lay $DUSK_A $DUSK_B "-5.03,-1.09 -5.74,-2.30 -4.62,-5.32 -2.66,-5.85 0.35,-5.05 2.44,-3.48 2.00,-0.71"
