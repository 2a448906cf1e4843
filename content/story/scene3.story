# Story scene 3: behind door 2 (room 54), the first time through.
# Carries the clue of the eight-picture drawer lock (room 51): the eight panes of the transom over
# the window of the room where the player woke up (room 2, off room 1), read I to VIII; the sketch
# in the alcove off this room (room 65) points at them too. The lock listens only after this
# scene, and its dials start again from the first picture.

character sora 1 en "Sora" ja "ソラ"
character tock 2 en "Tock" ja "トック"

load chara 1
load chara 2
load bg 103

# the scene starts during play: fade the room out before the story's own picture shows
fade out black 300
bg 103
show sora normal at -110, -40
fade in black 500
sound 5
sora en "A kitchen? It smells like cinnamon in here." ja "台所？　シナモンの<ruby=にお>匂</ruby>いがする。"
face sora troubled
sora en "That cabinet out in the corridor, though. One of its doors has eight little picture dials, and it ignores everything I try." ja "でも、廊下のあの戸棚。扉に小さな絵のダイヤルが八つ並んでるのに、何をしても<ruby=はんのう>反応</ruby>しないの。"

show tock normal at 150, -40
anim tock 1
tock en "Ah, that one. Its spring was never wound. One moment." ja "ああ、あれでございますか。<ruby=ぜんまい>発条</ruby>が巻かれていなかったのです。少々お待ちを。"
anim tock 2
sound 13 after 400
sound 13 after 800
wait anim tock 2
face tock smile
tock en "There. The drawer will listen to you now." ja "これでよし。今度は引き出しが応えてくれますよ。"
face sora glare
sora en "Great. But what's the answer?" ja "ありがとう。で、答えは？"
face tock normal
tock en "The master hid it in the window. <color=#ffd166>The eight coloured panes</color> over the window of the room where you woke up, numbered I to VIII." ja "ご主人様は答えを窓に隠しました。目を覚ました部屋の窓の上にある<color=#ffd166>八枚の色ガラス</color>。IからVIIIまで番号がついております。"
tock en "There is a sketch of that window in the little alcove just off this kitchen. Read the panes from I to VIII." ja "この台所のすぐ先の小部屋に、その窓の<ruby=しゃせい>写生</ruby>もございます。IからVIIIへ順にお読みください。"
face sora surprised
sora en "Eight panes, in order, from I to VIII. Got it!" ja "八枚のガラスを、IからVIIIの順に。わかった！"
face tock smile
tock en "The drawer will have forgotten anything you tried before, so start again from the first picture." ja "それまでに回したダイヤルは元に戻っておりますので、最初の絵からやり直してくださいね。"
hide tock
face sora smile
sora en "Let's write them down on the memo pad before we forget." ja "忘れないうちに、メモ帳に書いておこう。"
fade out black 500
hide sora
hide tock
bg 0
clear
# the game carries on in the room behind the door: fade back in to it
fade in black 500
