# Story scene 5: through the front door (room 36). The main game ends here.
# Played again when the player leaves the bonus game: once every card has been found (the all-cards
# scene played) Tock leaves the house with them and the last word (scene 8) and the credits follow;
# with cards still hidden, a short goodbye until next time.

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
  zh2 "门开了……外面已经是早上了！"
  zh1 "門開了……外面已經是早上了！"
  ko "문이 열렸어…… 밖은 벌써 아침이야!"
  fr "La porte est ouverte… Dehors, c'est le matin !"
  de "Die Tür ist offen … Draußen ist es Morgen!"
  es "La puerta está abierta… ¡Fuera ya es de mañana!"
  pt "A porta abriu… Lá fora já é de manhã!"
  ru "Дверь открыта… Снаружи уже утро!"
face tock smile
anim tock 1
tock en "Congratulations. You have solved every one of the master's locks." ja "おめでとうございます。ご主人様の錠を、すべて解き明かされましたね。"
  zh2 "恭喜。主人的锁，你们全都解开了。"
  zh1 "恭喜。主人的鎖，你們全都解開了。"
  ko "축하드립니다. 주인님의 자물쇠를 모두 풀어내셨군요."
  fr "Félicitations. Vous êtes venus à bout de toutes les serrures du maître."
  de "Herzlichen Glückwunsch. Ihr habt jedes Schloss des Meisters geknackt."
  es "Enhorabuena. Habéis resuelto todas las cerraduras del amo."
  pt "Parabéns. Vocês resolveram todas as travas do mestre."
  ru "Поздравляю. Вы открыли все до единого замки хозяина."
face sora normal
sora en "Tock, come with us. You don't have to stay shut up in here." ja "トックも一緒に行こうよ。ずっとここに閉じこもってなくていいんだよ。"
  zh2 "托克，跟我们一起走吧。你不用一直关在这里的。"
  zh1 "托克，跟我們一起走吧。你不用一直關在這裡的。"
  ko "톡도 같이 가자. 계속 여기 갇혀 있을 필요 없잖아."
  fr "Tock, viens avec nous. Tu n'es pas obligé de rester enfermé ici."
  de "Tock, komm mit uns. Du musst hier nicht eingesperrt bleiben."
  es "Tock, ven con nosotros. No tienes por qué quedarte aquí encerrado."
  pt "Tock, vem com a gente. Você não precisa ficar trancado aqui."
  ru "Ток, пойдём с нами. Тебе не нужно сидеть тут взаперти."
face tock troubled
tock en "Thank you. But a keeper keeps the house. The clocks would stop without me." ja "ありがとうございます。ですが、番人は屋敷を守るもの。わたくしがいなければ、時計が止まってしまいます。"
  zh2 "谢谢你们。但看守就该守着宅邸。要是没有我，钟就会停下来。"
  zh1 "謝謝你們。但看守就該守著宅邸。要是沒有我，鐘就會停下來。"
  ko "감사합니다. 하지만 파수꾼은 저택을 지키는 법. 제가 없으면 시계가 멈추고 맙니다."
  fr "Merci. Mais un gardien garde la maison. Sans moi, les horloges s'arrêteraient."
  de "Danke. Aber ein Hüter hütet das Haus. Ohne mich würden die Uhren stehen bleiben."
  es "Gracias. Pero un guardián guarda la casa. Sin mí, los relojes se pararían."
  pt "Obrigado. Mas um guardião guarda a casa. Sem mim, os relógios parariam."
  ru "Спасибо. Но хранитель хранит дом. Без меня часы остановятся."
face sora sad
sora en "...Then we'll come back. To visit." ja "……じゃあ、また来るね。遊びに。"
  zh2 "……那我们还会再来的。来玩。"
  zh1 "……那我們還會再來的。來玩。"
  ko "……그럼 또 올게. 놀러."
  fr "… Alors on reviendra. Te rendre visite."
  de "… Dann kommen wir wieder. Zu Besuch."
  es "…Entonces volveremos. De visita."
  pt "… Então a gente volta. Para visitar."
  ru "…Тогда мы вернёмся. В гости."
face tock smile
tock en "I shall hold you to that. The master said those who leave may always return, and then the house will have a new game." ja "お約束ですよ。ご主人様はおっしゃいました。出ていった者はいつでも戻ってよい、そのときには屋敷に新しい遊びが待っている、と。"
  zh2 "说好了哦。主人说过，离开的人随时都可以回来，到那时，宅邸里会有新的游戏等着。"
  zh1 "說好了哦。主人說過，離開的人隨時都可以回來，到那時，宅邸裡會有新的遊戲等著。"
  ko "약속하신 겁니다. 주인님께서 말씀하셨지요. 떠난 자는 언제든 돌아와도 좋다고, 그때는 저택에 새로운 놀이가 기다리고 있을 거라고."
  fr "Je vous prends au mot. Le maître disait que ceux qui partent peuvent toujours revenir, et qu'alors la maison aura un nouveau jeu."
  de "Ich nehme euch beim Wort. Der Meister sagte, wer geht, darf immer wiederkommen, und dann hat das Haus ein neues Spiel."
  es "Os tomo la palabra. El amo decía que quien se va siempre puede volver, y que entonces la casa tendrá un juego nuevo."
  pt "Vou cobrar essa promessa. O mestre dizia que quem parte sempre pode voltar, e então a casa terá um novo jogo."
  ru "Ловлю на слове. Хозяин говорил: кто уходит, всегда может вернуться, и тогда в доме будет новая игра."
bg 105
hide tock
move sora to 0, -40 in 800
wait moves
face sora smile
sora en "The sun feels wonderful. Thanks for playing with me." ja "お日さま、気持ちいい！　一緒に遊んでくれてありがとう。"
  zh2 "太阳晒着好舒服！谢谢你陪我一起玩。"
  zh1 "太陽曬著好舒服！謝謝你陪我一起玩。"
  ko "햇볕이 너무 좋다! 같이 놀아 줘서 고마워."
  fr "Le soleil fait un bien fou. Merci d'avoir joué avec moi."
  de "Die Sonne tut so gut. Danke, dass du mit mir gespielt hast."
  es "Qué bien sienta el sol. Gracias por jugar conmigo."
  pt "O sol está uma delícia. Obrigada por jogar comigo."
  ru "Как хорошо на солнце! Спасибо тебе за эту игру."
narrate en "And so the two of you stepped out of the clockmaker's house, into the morning." ja "こうしてふたりは、時計職人の屋敷を<ruby=あと>後</ruby>にして、朝の光の中へと歩き出した。"
  zh2 "就这样，两人离开了钟表匠的宅邸，走进了清晨的阳光里。"
  zh1 "就這樣，兩人離開了鐘錶匠的宅邸，走進了清晨的陽光裡。"
  ko "그렇게 두 사람은 시계 장인의 저택을 뒤로하고, 아침 햇살 속으로 걸어 나갔다."
  fr "Et c'est ainsi que, tous les deux, vous avez quitté la maison de l'horloger pour la lumière du matin."
  de "Und so tratet ihr beide aus dem Haus des Uhrmachers hinaus in den Morgen."
  es "Y así, los dos salisteis de la casa del relojero a la luz de la mañana."
  pt "E assim vocês dois deixaram a casa do relojoeiro e saíram para a luz da manhã."
  ru "Так вы вдвоём вышли из дома часовщика навстречу утру."
review
fade out white 1200
goto end

label leaving
face sora normal
sora en "Leaving already? Some of the cards are still hidden in here." ja "もう出ちゃうの？　カードがまだ屋敷に残ってるのに。"
  zh2 "这就要走了？还有卡片藏在宅邸里呢。"
  zh1 "這就要走了？還有卡片藏在宅邸裡呢。"
  ko "벌써 나가려고? 아직 카드가 저택에 남아 있는데."
  fr "Tu pars déjà ? Certaines cartes sont encore cachées ici."
  de "Schon gehen? Ein paar Karten sind hier noch versteckt."
  es "¿Ya nos vamos? Todavía quedan cartas escondidas aquí."
  pt "Já vai embora? Ainda tem cartas escondidas aqui dentro."
  ru "Уже уходишь? Тут ещё спрятаны карты."
face tock smile
anim tock 1
tock en "The door will open for you again. The rest of the cards will wait for you, and so shall I." ja "扉はまた開きます。残りのカードも、わたくしも、お待ちしておりますよ。"
  zh2 "门还会再为你们打开的。剩下的卡片会等着你们，我也会。"
  zh1 "門還會再為你們打開的。剩下的卡片會等著你們，我也會。"
  ko "문은 다시 열릴 겁니다. 남은 카드도, 저도 기다리고 있겠습니다."
  fr "La porte s'ouvrira encore pour vous. Les autres cartes vous attendront, et moi aussi."
  de "Die Tür wird sich wieder für euch öffnen. Die übrigen Karten warten auf euch, und ich ebenso."
  es "La puerta volverá a abrirse para vosotros. Las demás cartas os esperarán, y yo también."
  pt "A porta vai abrir de novo para vocês. As outras cartas vão esperar por vocês, e eu também."
  ru "Дверь снова откроется для вас. Остальные карты будут ждать вас — и я тоже."
bg 105
hide tock
move sora to 0, -40 in 800
wait moves
face sora smile
sora en "See you soon, Tock! We'll find every last one." ja "またね、トック！　残りもぜったい見つけるから。"
  zh2 "回头见，托克！剩下的我们一定会找到。"
  zh1 "回頭見，托克！剩下的我們一定會找到。"
  ko "또 봐, 톡! 남은 것도 꼭 찾을 거야."
  fr "À bientôt, Tock ! On les trouvera toutes, jusqu'à la dernière."
  de "Bis bald, Tock! Wir finden jede einzelne."
  es "¡Hasta pronto, Tock! Encontraremos hasta la última."
  pt "Até logo, Tock! A gente vai achar todas, até a última."
  ru "До скорого, Ток! Мы найдём все до последней."
fade out white 1200
goto end

label together
face sora smile
sora en "Open again! And this time, someone's coming with us." ja "また開いた！　今度は、一緒に来てくれるよね？"
  zh2 "又开了！这一次，你会跟我们一起走吧？"
  zh1 "又開了！這一次，你會跟我們一起走吧？"
  ko "또 열렸어! 이번엔 같이 가 줄 거지?"
  fr "Encore ouverte ! Et cette fois, quelqu'un vient avec nous."
  de "Wieder offen! Und diesmal kommt jemand mit uns."
  es "¡Se ha vuelto a abrir! Y esta vez alguien viene con nosotros."
  pt "Abriu de novo! E desta vez alguém vem com a gente."
  ru "Снова открыто! И на этот раз с нами кое-кто пойдёт."
face tock smile
anim tock 1
tock en "The master's letter said the clocks can wind themselves now. So... yes. I would like to see the sun." ja "ご主人様のお手紙によれば、時計はもう自分で<ruby=ま>巻</ruby>けるのだそうです。ですから……はい。わたくしも、お日さまを見てみたい。"
  zh2 "主人的信上说，钟现在已经能自己上发条了。所以……好的。我也想看看太阳。"
  zh1 "主人的信上說，鐘現在已經能自己上發條了。所以……好的。我也想看看太陽。"
  ko "주인님의 편지에 따르면, 이제 시계는 스스로 태엽을 감을 수 있다고 합니다. 그러니…… 네. 저도 해를 보고 싶습니다."
  fr "La lettre du maître disait que les horloges se remontent seules, désormais. Alors… oui. J'aimerais voir le soleil."
  de "Im Brief des Meisters stand, dass die Uhren sich jetzt selbst aufziehen. Also … ja. Ich würde gern die Sonne sehen."
  es "La carta del amo decía que los relojes ya se dan cuerda solos. Así que… sí. Me gustaría ver el sol."
  pt "A carta do mestre dizia que os relógios agora dão corda sozinhos. Então… sim. Eu gostaria de ver o sol."
  ru "В письме хозяина сказано, что теперь часы заводятся сами. Так что… да. Я хотел бы увидеть солнце."
bg 105
move sora to -60, -40 in 800
move tock to 90, -40 in 800
wait moves
face tock surprised
tock en "So this is morning. It is so much brighter than a lamp." ja "これが朝……。ランプより、ずっと明るいのですね。"
  zh2 "这就是早晨……比灯光明亮多了呢。"
  zh1 "這就是早晨……比燈光明亮多了呢。"
  ko "이것이 아침……. 램프보다 훨씬 밝군요."
  fr "Voilà donc le matin. C'est tellement plus lumineux qu'une lampe."
  de "Das ist also der Morgen. Er ist so viel heller als eine Lampe."
  es "Así que esto es la mañana. Es mucho más luminosa que una lámpara."
  pt "Então isto é a manhã. É tão mais clara que uma lâmpada."
  ru "Так вот оно какое, утро. Куда ярче лампы."
face sora smile
sora en "Welcome outside, Tock." ja "ようこそ、外の世界へ。トック。"
  zh2 "欢迎来到外面的世界，托克。"
  zh1 "歡迎來到外面的世界，托克。"
  ko "바깥세상에 온 걸 환영해, 톡."
  fr "Bienvenue dans le monde extérieur, Tock."
  de "Willkommen in der Welt da draußen, Tock."
  es "Bienvenido al mundo exterior, Tock."
  pt "Bem-vindo ao mundo lá fora, Tock."
  ru "Добро пожаловать в большой мир, Ток."
narrate en "Three figures walked down the hill together. Behind them, every clock in the house struck the hour at once." ja "三つの影が、並んで丘を下っていった。その後ろで、屋敷の時計がいっせいに時を告げた。"
  zh2 "三个身影并肩走下了山丘。在他们身后，宅邸里所有的钟一齐敲响了整点的钟声。"
  zh1 "三個身影並肩走下了山丘。在他們身後，宅邸裡所有的鐘一齊敲響了整點的鐘聲。"
  ko "세 개의 그림자가 나란히 언덕을 내려갔다. 그 뒤에서 저택의 시계들이 일제히 시각을 알렸다."
  fr "Trois silhouettes descendirent ensemble la colline. Derrière elles, toutes les horloges de la maison sonnèrent l'heure à la fois."
  de "Drei Gestalten gingen gemeinsam den Hügel hinab. Hinter ihnen schlugen alle Uhren des Hauses zugleich die Stunde."
  es "Tres figuras bajaron juntas la colina. Tras ellas, todos los relojes de la casa dieron la hora a la vez."
  pt "Três figuras desceram o morro juntas. Atrás delas, todos os relógios da casa bateram a hora ao mesmo tempo."
  ru "Три фигуры вместе спустились с холма. За их спиной все часы в доме разом пробили час."
fade out white 1200

label end
music stop
