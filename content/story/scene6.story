# Story scene 6: the bonus game opens. Plays when a cleared game is loaded again.
# Tock tells of eleven cards hidden where the items lay, and of the eight new locks.

character sora 1 en "Sora" ja "ソラ"
  zh2 "索拉"
  zh1 "索拉"
  ko "소라"
  fr "Sora"
  de "Sora"
  es "Sora"
  pt "Sora"
  ru "Сора"
character tock 2 en "Tock" ja "トック"
  zh2 "托克"
  zh1 "托克"
  ko "톡"
  fr "Tock"
  de "Tock"
  es "Tock"
  pt "Tock"
  ru "Ток"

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
  zh2 "欢迎回来！我就知道你们一定会来。"
  zh1 "歡迎回來！我就知道你們一定會來。"
  ko "어서 오십시오! 꼭 와 주실 거라 생각했습니다."
  fr "Vous revoilà ! J'espérais bien que vous viendriez."
  de "Willkommen zurück! Ich hatte gehofft, dass ihr kommt."
  es "¡Bienvenidos de nuevo! Esperaba que vinierais."
  pt "Bem-vindos de volta! Eu esperava que vocês viessem."
  ru "С возвращением! Я надеялся, что вы придёте."
show sora smile at -110, -40
sora en "We promised, didn't we? So, what's the new game?" ja "約束したもんね。で、新しい遊びって？"
  zh2 "我们约好了嘛。那么，新的游戏是什么？"
  zh1 "我們約好了嘛。那麼，新的遊戲是什麼？"
  ko "약속했잖아. 그래서, 새로운 놀이가 뭔데?"
  fr "On avait promis, non ? Alors, c'est quoi, le nouveau jeu ?"
  de "Wir haben es doch versprochen. Also, was ist das neue Spiel?"
  es "Lo prometimos, ¿no? Bueno, ¿cuál es el nuevo juego?"
  pt "A gente prometeu, né? Então, qual é o novo jogo?"
  ru "Мы же обещали! Ну, что за новая игра?"
face tock troubled
tock en "While you were away, the master's cards went missing. Eleven of them." ja "あなた方がお留守の間に、ご主人様のカードがなくなってしまったのです。全部で十一枚。"
  zh2 "你们不在的时候，主人的卡片不见了。一共十一张。"
  zh1 "你們不在的時候，主人的卡片不見了。一共十一張。"
  ko "두 분이 안 계신 사이에 주인님의 카드가 사라져 버렸습니다. 모두 열한 장이요."
  fr "Pendant votre absence, les cartes du maître ont disparu. Onze en tout."
  de "Während ihr fort wart, sind die Karten des Meisters verschwunden. Elf Stück."
  es "Mientras estabais fuera, desaparecieron las cartas del amo. Once en total."
  pt "Enquanto vocês estavam fora, as cartas do mestre sumiram. Onze ao todo."
  ru "Пока вас не было, пропали карты хозяина. Одиннадцать штук."
bganim 1
wait bganim
face tock normal
tock en "They hide where the keys and tools once lay, and a few in plain sight. Eight new locks guard the drawers." ja "鍵や道具が置いてあった場所に、それから目につく所にもいくつか。引き出しには、新しい<ruby=じょう>錠</ruby>が八つかかっています。"
  zh2 "它们藏在原本放钥匙和工具的地方，也有几张就在显眼处。抽屉上装了八把新锁。"
  zh1 "它們藏在原本放鑰匙和工具的地方，也有幾張就在顯眼處。抽屜上裝了八把新鎖。"
  ko "열쇠와 도구가 놓여 있던 곳에, 그리고 눈에 띄는 곳에도 몇 장. 서랍에는 새 자물쇠가 여덟 개 걸려 있습니다."
  fr "Elles se cachent là où se trouvaient les clés et les outils, et quelques-unes bien en vue. Huit nouvelles serrures gardent les tiroirs."
  de "Sie verstecken sich, wo einst die Schlüssel und Werkzeuge lagen, und ein paar liegen offen da. Acht neue Schlösser bewachen die Schubladen."
  es "Se esconden donde antes estaban las llaves y las herramientas, y algunas a la vista. Ocho cerraduras nuevas protegen los cajones."
  pt "Elas se escondem onde antes ficavam as chaves e as ferramentas, e algumas à vista. Oito travas novas guardam as gavetas."
  ru "Они спрятаны там, где раньше лежали ключи и инструменты, а несколько — прямо на виду. Ящики стерегут восемь новых замков."
face sora glare
sora en "New locks in the same old rooms? Sneaky." ja "同じ部屋に新しい錠？　ずるいなあ。"
  zh2 "同样的房间装上新锁？太狡猾了吧。"
  zh1 "同樣的房間裝上新鎖？太狡猾了吧。"
  ko "같은 방에 새 자물쇠? 치사해."
  fr "De nouvelles serrures dans les mêmes vieilles pièces ? C'est fourbe !"
  de "Neue Schlösser in denselben alten Räumen? Raffiniert."
  es "¿Cerraduras nuevas en las mismas salas de siempre? ¡Qué tramposo!"
  pt "Travas novas nos mesmos cômodos de sempre? Que malandragem!"
  ru "Новые замки в тех же старых комнатах? Хитро."
face tock smile
tock en "Things you saw before may look different now. Look again, with fresh eyes." ja "前に見た物も、今は違って見えるかもしれません。新しい目で、もう一度ご覧ください。"
  zh2 "以前看过的东西，现在也许看起来不一样了。请用全新的眼光，再看一遍。"
  zh1 "以前看過的東西，現在也許看起來不一樣了。請用全新的眼光，再看一遍。"
  ko "전에 본 물건도 지금은 다르게 보일지 모릅니다. 새로운 눈으로 다시 한번 살펴보십시오."
  fr "Ce que vous avez vu avant peut sembler différent à présent. Regardez encore, d'un œil neuf."
  de "Was ihr vorher gesehen habt, sieht jetzt vielleicht anders aus. Schaut noch einmal hin, mit frischem Blick."
  es "Lo que visteis antes puede parecer distinto ahora. Volved a mirar, con otros ojos."
  pt "O que vocês viram antes pode parecer diferente agora. Olhem de novo, com outros olhos."
  ru "То, что вы видели раньше, теперь может выглядеть иначе. Посмотрите ещё раз, свежим взглядом."
bg 100
face sora smile
sora en "Eleven cards. Let's find every one!" ja "カード十一枚。全部見つけちゃおう！"
  zh2 "十一张卡片。全部找出来吧！"
  zh1 "十一張卡片。全部找出來吧！"
  ko "카드 열한 장. 전부 찾아 버리자!"
  fr "Onze cartes. Trouvons-les toutes !"
  de "Elf Karten. Finden wir sie alle!"
  es "Once cartas. ¡Vamos a encontrarlas todas!"
  pt "Onze cartas. Vamos achar todas!"
  ru "Одиннадцать карт. Найдём все до одной!"
hide tock
fade out black 500
music 1
# the game fades in by itself after this scene
hide sora
hide tock
bg 0
clear
