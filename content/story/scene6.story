# Story scene 6: the bonus game opens. Plays when a cleared game is loaded again.
# Tock tells of eleven cards hidden where the items lay, and of the eight new locks.

character sora 1 en "Sora" ja "ソラ"
character tock 2 en "Tock" ja "トック"

load chara 1
load chara 2
load bg 100
load bg 101

bg 101
# the game arrives here under the black of the loading fade: lift it onto the keyhole light first,
# so that the light is seen growing before it opens onto the door
mask on
fade in black 300
wait mask
show tock smile at 150, -40
mask off
music 2
anim tock 1
tock en "Welcome back! I hoped you would come." ja "おかえりなさいませ！　きっと来てくださると思っておりました。"
show sora smile at -110, -40
sora en "We promised, didn't we? So, what's the new game?" ja "約束したもんね。で、新しい遊びって？"
face tock troubled
tock en "While you were away, the master's cards went missing. Eleven of them." ja "あなた方がお留守の間に、ご主人様のカードがなくなってしまったのです。全部で十一枚。"
bganim 1
wait bganim
face tock normal
tock en "They hide where the keys and tools once lay, and a few in plain sight. Eight new locks guard the drawers." ja "鍵や道具が置いてあった場所に、それから目につく所にもいくつか。引き出しには、新しい<ruby=じょう>錠</ruby>が八つかかっています。"
face sora glare
sora en "New locks in the same old rooms? Sneaky." ja "同じ部屋に新しい錠？　ずるいなあ。"
face tock smile
tock en "Things you saw before may look different now. Look again, with fresh eyes." ja "前に見た物も、今は違って見えるかもしれません。新しい目で、もう一度ご覧ください。"
bg 100
face sora smile
sora en "Eleven cards. Let's find every one!" ja "カード十一枚。全部見つけちゃおう！"
hide tock
fade out black 500
music 1
# the game fades in by itself after this scene
hide sora
hide tock
bg 0
clear
