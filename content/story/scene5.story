# Story scene 5: through the front door (room 36). The main game ends here.
# Played again when the player leaves the bonus game: once every card has been found (the all-cards
# scene played) Tock leaves the house with them and the last word (scene 8) and the credits follow;
# with cards still hidden, a short goodbye until next time.

character sora 1 en "Sora" ja "ソラ"
character tock 2 en "Tock" ja "トック"

load chara 1
load chara 2
load bg 101
load bg 105

# the scene starts during play: fade the room out before the story's own picture shows
fade out white 300
bg 101
music 3
show sora smile at -110, -40
show tock normal at 150, -40
fade in white 800
sound 5
if allcards goto together
# leaving the bonus game with cards still hidden: a goodbye until next time (the main game's
# ending and its review prompt have been seen once already)
if cleared goto leaving

sora en "The door's open... It's morning outside!" ja "扉が開いた……外、もう朝だよ！"
face tock smile
anim tock 1
tock en "Congratulations. You have solved every one of the master's locks." ja "おめでとうございます。ご主人様の錠を、すべて解き明かされましたね。"
face sora normal
sora en "Tock, come with us. You don't have to stay shut up in here." ja "トックも一緒に行こうよ。ずっとここに閉じこもってなくていいんだよ。"
face tock troubled
tock en "Thank you. But a keeper keeps the house. The clocks would stop without me." ja "ありがとうございます。ですが、番人は屋敷を守るもの。わたくしがいなければ、時計が止まってしまいます。"
face sora sad
sora en "...Then we'll come back. To visit." ja "……じゃあ、また来るね。遊びに。"
face tock smile
tock en "I shall hold you to that. The master said those who leave may always return, and then the house will have a new game." ja "お約束ですよ。ご主人様はおっしゃいました。出ていった者はいつでも戻ってよい、そのときには屋敷に新しい遊びが待っている、と。"
bg 105
hide tock
move sora to 0, -40 in 800
wait moves
face sora smile
sora en "The sun feels wonderful. Thanks for playing with me." ja "お日さま、気持ちいい！　一緒に遊んでくれてありがとう。"
narrate en "And so the two of you stepped out of the clockmaker's house, into the morning." ja "こうしてふたりは、時計職人の屋敷を<ruby=あと>後</ruby>にして、朝の光の中へと歩き出した。"
review
fade out white 1200
goto end

label leaving
face sora normal
sora en "Leaving already? Some of the cards are still hidden in here." ja "もう出ちゃうの？　カードがまだ屋敷に残ってるのに。"
face tock smile
anim tock 1
tock en "The door will open for you again. The rest of the cards will wait for you, and so shall I." ja "扉はまた開きます。残りのカードも、わたくしも、お待ちしておりますよ。"
bg 105
hide tock
move sora to 0, -40 in 800
wait moves
face sora smile
sora en "See you soon, Tock! We'll find every last one." ja "またね、トック！　残りもぜったい見つけるから。"
fade out white 1200
goto end

label together
face sora smile
sora en "Open again! And this time, someone's coming with us." ja "また開いた！　今度は、一緒に来てくれるよね？"
face tock smile
anim tock 1
tock en "The master's letter said the clocks can wind themselves now. So... yes. I would like to see the sun." ja "ご主人様のお手紙によれば、時計はもう自分で<ruby=ま>巻</ruby>けるのだそうです。ですから……はい。わたくしも、お日さまを見てみたい。"
bg 105
move sora to -60, -40 in 800
move tock to 90, -40 in 800
wait moves
face tock surprised
tock en "So this is morning. It is so much brighter than a lamp." ja "これが朝……。ランプより、ずっと明るいのですね。"
face sora smile
sora en "Welcome outside, Tock." ja "ようこそ、外の世界へ。トック。"
narrate en "Three figures walked down the hill together. Behind them, every clock in the house struck the hour at once." ja "三つの影が、並んで丘を下っていった。その後ろで、屋敷の時計がいっせいに時を告げた。"
fade out white 1200

label end
music stop
