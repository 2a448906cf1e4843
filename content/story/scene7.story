# Story scene 7: all eleven cards found. The cards carry the master's last message.

character sora 1 en "Sora" ja "ソラ"
character tock 2 en "Tock" ja "トック"
speaker master en "Master's letter" ja "ご主人様の手紙"

load chara 1
load chara 2
load bg 106

# the scene starts during play: fade the room out before the story's own picture shows
fade out white 300
bg 106
music 2
show sora surprised at -110, -40
show tock normal at 150, -40
fade in white 600
sound 4
sora en "That's eleven! Tock, look. There's writing on the backs of the cards." ja "これで十一枚！　トック、見て。カードの裏に何か書いてある。"
face tock surprised
tock en "This is the master's hand. Let me read it." ja "これは、ご主人様の字……。読ませてください。"
fade out black 400
hide sora
hide tock
fade in black 400
master en "Tock, my old friend. If you are reading this, someone has played my game to the very end." ja "トック、わが友よ。これを読んでいるなら、誰かがわたしの遊びを最後まで遊んでくれたということだ。"
master en "The clocks can wind themselves now. You have kept this house long enough." ja "時計はもう、自分で<ruby=ま>巻</ruby>けるようにしておいた。お前は十分に、この家を守ってくれた。"
master en "Go and see the morning, with your new friends." ja "新しい友だちと一緒に、朝を見に行きなさい。"
fade out black 400
show sora sad at -110, -40
show tock sad at 150, -40
fade in black 400
sora en "Tock..." ja "トック……"
face tock smile
anim tock 2
tock en "Forgive me. If I could cry, I believe I would be crying now." ja "失礼いたしました。もし泣けるのなら、今きっと泣いているのでしょう。"
face sora smile
sora en "Then let's go. The front door is waiting." ja "じゃあ、行こう。玄関の扉が待ってるよ。"
fade out white 600
hide sora
hide tock
bg 0
clear
music 1
# the bonus game carries on where the last card was found
fade in white 600
