# Story scene 7: all eleven cards found. The cards carry the master's last message.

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
speaker master en "Master's letter" ja "ご主人様の手紙"
  zh2 "主人的信"
  zh1 "主人的信"
  ko "주인님의 편지"
  fr "Lettre du maître"
  de "Brief des Meisters"
  es "Carta del amo"
  pt "Carta do mestre"
  ru "Письмо хозяина"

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
  zh2 "这就十一张了！托克，你看。卡片背面写着什么。"
  zh1 "這就十一張了！托克，你看。卡片背面寫著什麼。"
  ko "이걸로 열한 장! 톡, 봐. 카드 뒷면에 뭔가 적혀 있어."
  fr "Et de onze ! Tock, regarde. Il y a quelque chose d'écrit au dos des cartes."
  de "Das ist die elfte! Tock, sieh mal. Auf den Rückseiten der Karten steht etwas."
  es "¡Ya van once! Tock, mira. Hay algo escrito en el reverso de las cartas."
  pt "São onze! Tock, olha. Tem algo escrito no verso das cartas."
  ru "Вот и одиннадцать! Ток, смотри. На обороте карт что-то написано."
face tock surprised
tock en "This is the master's hand. Let me read it." ja "これは、ご主人様の字……。読ませてください。"
  zh2 "这是主人的字……请让我读一读。"
  zh1 "這是主人的字……請讓我讀一讀。"
  ko "이건 주인님의 글씨……. 제가 읽어 보겠습니다."
  fr "C'est l'écriture du maître. Laissez-moi lire."
  de "Das ist die Handschrift des Meisters. Lasst mich lesen."
  es "Es la letra del amo. Dejadme leerla."
  pt "É a letra do mestre. Deixe-me ler."
  ru "Это почерк хозяина. Позвольте, я прочту."
fade out black 400
hide sora
hide tock
fade in black 400
master en "Tock, my old friend. If you are reading this, someone has played my game to the very end." ja "トック、わが友よ。これを読んでいるなら、誰かがわたしの遊びを最後まで遊んでくれたということだ。"
  zh2 "托克，我的老朋友。如果你正在读这封信，就说明有人把我的游戏玩到了最后。"
  zh1 "托克，我的老朋友。如果你正在讀這封信，就表示有人把我的遊戲玩到了最後。"
  ko "톡, 나의 오랜 친구여. 이것을 읽고 있다면, 누군가 내 놀이를 끝까지 해 주었다는 뜻이겠지."
  fr "Tock, mon vieil ami. Si tu lis ceci, quelqu'un a joué à mon jeu jusqu'au bout."
  de "Tock, mein alter Freund. Wenn du dies liest, hat jemand mein Spiel bis ganz zum Ende gespielt."
  es "Tock, mi viejo amigo. Si estás leyendo esto, alguien ha jugado a mi juego hasta el final."
  pt "Tock, meu velho amigo. Se você está lendo isto, alguém jogou meu jogo até o fim."
  ru "Ток, мой старый друг. Если ты читаешь это, значит, кто-то прошёл мою игру до самого конца."
master en "The clocks can wind themselves now. You have kept this house long enough." ja "時計はもう、自分で<ruby=ま>巻</ruby>けるようにしておいた。お前は十分に、この家を守ってくれた。"
  zh2 "钟现在已经能自己上发条了。你守护这个家，已经守得够久了。"
  zh1 "鐘現在已經能自己上發條了。你守護這個家，已經守得夠久了。"
  ko "이제 시계는 스스로 태엽을 감을 수 있게 해 두었다. 너는 충분히 이 집을 지켜 주었다."
  fr "Les horloges se remontent seules, désormais. Tu as gardé cette maison assez longtemps."
  de "Die Uhren ziehen sich jetzt selbst auf. Du hast dieses Haus lange genug gehütet."
  es "Los relojes ya se dan cuerda solos. Ya has guardado esta casa el tiempo suficiente."
  pt "Os relógios agora dão corda sozinhos. Você já guardou esta casa por tempo suficiente."
  ru "Теперь часы заводятся сами. Ты хранил этот дом достаточно долго."
master en "Go and see the morning, with your new friends." ja "新しい友だちと一緒に、朝を見に行きなさい。"
  zh2 "和你的新朋友们一起，去看看早晨吧。"
  zh1 "和你的新朋友們一起，去看看早晨吧。"
  ko "새 친구들과 함께 아침을 보러 가거라."
  fr "Va voir le matin, avec tes nouveaux amis."
  de "Geh und sieh dir den Morgen an, mit deinen neuen Freunden."
  es "Ve a ver la mañana, con tus nuevos amigos."
  pt "Vá ver a manhã, com seus novos amigos."
  ru "Иди и посмотри на утро вместе с новыми друзьями."
fade out black 400
show sora sad at -110, -40
show tock sad at 150, -40
fade in black 400
sora en "Tock..." ja "トック……"
  zh2 "托克……"
  zh1 "托克……"
  ko "톡……"
  fr "Tock…"
  de "Tock …"
  es "Tock…"
  pt "Tock…"
  ru "Ток…"
face tock smile
anim tock 2
tock en "Forgive me. If I could cry, I believe I would be crying now." ja "失礼いたしました。もし泣けるのなら、今きっと泣いているのでしょう。"
  zh2 "失礼了。如果我会哭的话，现在一定正在哭吧。"
  zh1 "失禮了。如果我會哭的話，現在一定正在哭吧。"
  ko "실례했습니다. 울 수 있다면, 지금 분명 울고 있겠지요."
  fr "Pardonnez-moi. Si je pouvais pleurer, je crois que je pleurerais en ce moment."
  de "Verzeiht. Wenn ich weinen könnte, würde ich jetzt wohl weinen."
  es "Perdonadme. Si pudiera llorar, creo que ahora estaría llorando."
  pt "Perdoem-me. Se eu pudesse chorar, acho que estaria chorando agora."
  ru "Простите. Если бы я умел плакать, думаю, я бы сейчас плакал."
face sora smile
sora en "Then let's go. The front door is waiting." ja "じゃあ、行こう。玄関の扉が待ってるよ。"
  zh2 "那我们走吧。大门在等着我们呢。"
  zh1 "那我們走吧。大門在等著我們呢。"
  ko "그럼 가자. 현관문이 기다리고 있어."
  fr "Alors allons-y. La porte d'entrée nous attend."
  de "Dann lass uns gehen. Die Haustür wartet."
  es "Entonces vamos. La puerta principal nos espera."
  pt "Então vamos. A porta da frente está esperando."
  ru "Тогда пойдём. Входная дверь ждёт."
fade out white 600
hide sora
hide tock
bg 0
clear
music 1
# the bonus game carries on where the last card was found
fade in white 600
