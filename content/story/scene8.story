# Story scene 8: the last word, after the bonus game's ending (scene 5 with every card found).
# The credits follow it.

character sora 1 en "Sora" ja "ソラ"
character tock 2 en "Tock" ja "トック"

load chara 1
load chara 2
load bg 105

# the scene starts during play: fade the room out before the story's own picture shows
fade out white 300
bg 105
music 3
show sora smile at -110, -40
show tock smile at 150, -40
fade in white 600
sora en "Hey, Tock. Are you glad you came outside?" ja "ねえトック。外に出てきて、よかった？"
anim tock 1
tock en "Very. Though I confess the sun does not keep very accurate time." ja "とても。ただ、お日さまは時間にあまり正確ではないようですが。"
face sora smile
sound 9
sora en "Ha! Spoken like a true clock." ja "あはは！　さすが時計だね。"
face tock normal
tock en "Thank you for playing the master's game, all the way to the end." ja "ご主人様の遊びに、最後までお付き合いくださり、ありがとうございました。"
narrate en "Thank you for playing Four Keys." ja "『フォー・キーズ』を遊んでくださり、ありがとうございました。"
fade out white 1000
hide sora
hide tock
music stop
