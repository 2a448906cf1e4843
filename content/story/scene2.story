# Story scene 2: behind door 1 (room 33), the first time the player steps through.
# Tock points at the light and the clocks: the next lock wants the time of day.

character sora 1 en "Sora" ja "ソラ"
character tock 2 en "Tock" ja "トック"

load chara 1
load chara 2
load bg 102

# the scene starts during play: fade the room out before the story's own picture shows
fade out black 300
bg 102
show sora surprised at -110, -40
fade in black 500
sound 5
sora en "It opened! There are more rooms back here..." ja "開いた！　奥にまだこんなに部屋があるなんて……"
face sora smile
sora en "One key used, three to go." ja "鍵はひとつ使ったから、あと三本！"

show tock normal at 150, -40
anim tock 1
tock en "Well done. These were the master's own rooms. Every evening he wound the clocks here, by lamplight." ja "お見事です。ここはご主人様のお部屋。毎晩ランプの<ruby=あか>灯</ruby>りで、ここの時計を巻いておられました。"
face sora troubled
sora en "It's pretty dark, though. And that clock on the wall isn't even running." ja "でも、けっこう暗いよね。壁の時計も止まってるし。"
face tock smile
tock en "Exactly so. Where there is no light, the clocks sleep. Light the lamp, and they will wake." ja "さようでございます。明かりのない所では、時計は眠ったまま。ランプを<ruby=とも>灯</ruby>せば目を覚まします。"
tock en "And a clock that tells the true time can open more than a door." ja "そして、本当の<ruby=じこく>時刻</ruby>を指す時計は、扉より多くのものを開けるのです。"
face sora normal
sora en "The true time... you mean right now? The real time?" ja "本当の時刻……って、今この時間のこと？"
face tock normal
tock en "I could not possibly say more. Good luck." ja "これ以上は申し上げられません。ご<ruby=けんとう>健闘</ruby>を。"
hide tock
sora en "Okay. Find the lamp, then check the clocks." ja "よし。ランプを探して、それから時計を確かめよう。"
fade out black 500
hide sora
hide tock
bg 0
clear
# the game carries on in the room behind the door: fade back in to it
fade in black 500
