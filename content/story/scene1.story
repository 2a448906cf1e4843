# Story scene 1: the opening. Plays in room 1 on a new game, before the first fade-in.
# Sora wakes the player in a locked house; Tock, the house's clockwork keeper, explains the game.

character sora 1 en "Sora" ja "ソラ"
character tock 2 en "Tock" ja "トック"
speaker unknown en "???" ja "？？？"

load chara 1
load chara 2
load bg 100

bg 100
music 2
show sora troubled at -110, -40
fade in black 800

sora en "...Hey. Hey! Wake up!" ja "……ねえ。ねえってば！　起きて！"
sora en "Finally. Do you know where we are? I don't remember coming in here at all." ja "やっと起きた。ここ、どこだかわかる？　入った覚えなんて全然ないんだけど。"
face sora normal
sora en "The last thing I remember is that old clock shop up on the hill..." ja "最後に覚えてるのは、丘の上の古い時計屋さん……"

sound 13
face sora surprised
narrate en "Tick. Tock. Somewhere in the dark, a great many clocks are ticking." ja "チクタク、チクタク。暗がりのどこかで、たくさんの時計が<ruby=とき>時</ruby>を<ruby=きざ>刻</ruby>んでいる。"

alpha tock 0 in 0
show tock normal at 140, -40
alpha tock 255 in 700
anim tock 1
unknown en "Good evening. Please forgive the dust; we have not had guests for a very long time." ja "こんばんは。<ruby=ほこり>埃</ruby>っぽくて失礼いたします。お客様をお迎えするのは、ずいぶん久しぶりなもので。"
face sora glare
sora en "A doll... that talks? Who are you?" ja "しゃべる……お人形？　あなた、誰？"
face tock smile
tock en "I am Tock, keeper of this house. My master built me, and he built every lock you will find here." ja "わたくしはトック。このお<ruby=やしき>屋敷</ruby>の番人です。わたくしを作ったのはご主人様。ここにある<ruby=じょう>錠</ruby>も、すべてご主人様の作品です。"

face tock normal
tock en "The front door will not open. It needs four keys, and the keys lie behind four doors." ja "玄関の<ruby=とびら>扉</ruby>は開きません。必要な<ruby=かぎ>鍵</ruby>は四本。その鍵は、四つの扉の向こうにございます。"
tock en "Drawers hide what you need. Dials open the drawers. And every answer is written somewhere in this house." ja "必要な物は引き出しの中に。引き出しを開けるのはダイヤル。そして答えは、すべてこの屋敷のどこかに書いてあります。"

face sora troubled
sora en "So it's a puzzle. A whole house of puzzles." ja "つまり、謎解きってこと？　屋敷まるごと？"
tock en "My master's last game. Will you play it?" ja "ご主人様が<ruby=のこ>遺</ruby>した、最後の遊びです。お付き合いいただけますか？"
  choice play en "Sure. Let's play." ja "いいよ、やってみる。"
  choice refuse en "And if we say no?" ja "断ったらどうなるの？"

label refuse
face tock smile
tock en "Then you will stay on as my guests for ever. I do make excellent tea." ja "その場合は、いつまでもお客様としておもてなしいたします。紅茶には自信がございますよ。"
face sora angry
sora en "That means yes, then! Come on, we're playing." ja "それって、やるしかないってことじゃない！　ほら、やるよ。"
goto begin

label play
face sora smile
sora en "Right! Four keys. How hard can it be?" ja "よーし！　鍵が四本でしょ。楽勝楽勝！"
anim tock 2
face tock smile
tock en "Splendid. The master would have been pleased." ja "すばらしい。ご主人様もお喜びでしょう。"

label begin
face tock normal
face sora normal
tock en "Look closely at every picture, every clock and every scrap of paper. Nothing in this house is there by chance." ja "絵も時計も紙切れも、よくご覧ください。この屋敷に、たまたまそこにある物などひとつもございません。"
tock en "If you get stuck, your memo pad is there for notes. Now, I must see to the other clocks." ja "行き詰まったら、メモ帳に書き留めてみてください。では、わたくしはほかの時計の世話がございますので。"
alpha tock 0 in 500
move tock to 220, -40 in 500
wait moves
hide tock
face sora smile
sora en "Let's start with this room. Something here has to open." ja "まずはこの部屋からね。何か開くものがあるはず。"
fade out black 600
music 1
# the game fades in by itself after this scene
hide sora
hide tock
bg 0
clear
