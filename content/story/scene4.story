# Story scene 4: behind door 3 (room 68), the first time through.
# Tock wakes the two locks of the chest (56 and 57): digits by the switches, pictures on the far wall.

character sora 1 en "Sora" ja "ソラ"
character tock 2 en "Tock" ja "トック"

load chara 1
load chara 2
load bg 104

# the scene starts during play: fade the room out before the story's own picture shows
fade out black 300
bg 104
show sora surprised at -110, -40
fade in black 500
sound 5
sora en "Whoa. Gears everywhere! This must be where he made things." ja "うわあ、<ruby=はぐるま>歯車</ruby>だらけ！　ここで色々作ってたんだね。"

show tock normal at 150, -40
anim tock 1
face tock smile
tock en "The workroom. I was born on that very bench." ja "工房でございます。わたくしも、あの作業台の上で生まれました。"
face sora smile
sora en "Really? Then you're practically family here." ja "そうなの？　じゃあここはトックの実家みたいなものだね。"
face tock troubled
tock en "Family... I suppose I am." ja "実家……。そう、かもしれませんね。"

face tock normal
tock en "The chest of cabinets has two locks that have been asleep. I have woken them both." ja "戸棚の<ruby=じょう>錠</ruby>のうち、眠っていたものが二つございます。どちらも起こしておきました。"
tock en "The digits are kept by the two switch panels: each shows one on its lamp plate and hides another close by." ja "数字は二つのスイッチのパネルに。どちらもランプの札に一つ見せ、もう一つを近くに隠しています。"
tock en "The pictures hang on the far wall of this room." ja "絵のほうは、この部屋の奥の壁に。"
face sora troubled
sora en "Switches, digits, pictures... my head is starting to spin." ja "スイッチに数字に絵……頭が回ってきた。"
face tock smile
tock en "Then you are thinking like a gear. That is a compliment." ja "それは歯車と同じ考え方をしている<ruby=しょうこ>証拠</ruby>です。ほめ言葉ですよ。"
hide tock
face sora angry
sora en "One more key after this. We're getting out of here!" ja "これが終われば鍵はあと一本。絶対に出てやるんだから！"
fade out black 500
hide sora
hide tock
bg 0
clear
# the game carries on in the room behind the door: fade back in to it
fade in black 500
