# Story scene 1: the opening. Plays in room 1 on a new game, before the first fade-in.
# Sora wakes the player in a locked house; Tock, the house's clockwork keeper, explains the game.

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
speaker unknown en "???" ja "？？？"
  zh2 "？？？"
  zh1 "？？？"
  ko "???"
  fr "???"
  de "???"
  es "???"
  pt "???"
  ru "???"

load chara 1
load chara 2
load bg 100

bg 100
music 2
show sora troubled at -110, -40
fade in black 800

sora en "...Hey. Hey! Wake up!" ja "……ねえ。ねえってば！　起きて！"
  zh2 "……喂。喂！快醒醒！"
  zh1 "……喂。喂！快醒醒！"
  ko "……저기. 저기! 일어나 봐!"
  fr "… Hé. Hé ! Réveille-toi !"
  de "… Hey. Hey! Wach auf!"
  es "…Eh. ¡Eh! ¡Despierta!"
  pt "… Ei. Ei! Acorda!"
  ru "…Эй. Эй! Просыпайся!"
sora en "Finally. Do you know where we are? I don't remember coming in here at all." ja "やっと起きた。ここ、どこだかわかる？　入った覚えなんて全然ないんだけど。"
  zh2 "终于醒了。你知道这是哪儿吗？我完全不记得自己进来过。"
  zh1 "終於醒了。你知道這是哪裡嗎？我完全不記得自己進來過。"
  ko "드디어 일어났네. 여기가 어딘지 알아? 들어온 기억이 전혀 없는데."
  fr "Enfin. Tu sais où on est ? Je ne me souviens pas du tout d'être entrée ici."
  de "Endlich. Weißt du, wo wir sind? Ich kann mich gar nicht erinnern, hier hereingekommen zu sein."
  es "Por fin. ¿Sabes dónde estamos? No recuerdo haber entrado aquí para nada."
  pt "Finalmente. Você sabe onde a gente está? Não lembro de ter entrado aqui."
  ru "Наконец-то. Ты знаешь, где мы? Я совсем не помню, как сюда попала."
face sora normal
sora en "The last thing I remember is that old clock shop up on the hill..." ja "最後に覚えてるのは、丘の上の古い時計屋さん……"
  zh2 "我最后记得的，是山丘上那家老钟表店……"
  zh1 "我最後記得的，是山丘上那家老鐘錶店……"
  ko "마지막으로 기억나는 건 언덕 위의 오래된 시계방인데……."
  fr "La dernière chose dont je me souviens, c'est cette vieille horlogerie en haut de la colline…"
  de "Das Letzte, woran ich mich erinnere, ist der alte Uhrenladen oben auf dem Hügel …"
  es "Lo último que recuerdo es aquella vieja relojería en lo alto de la colina…"
  pt "A última coisa de que me lembro é aquela relojoaria antiga lá no alto do morro…"
  ru "Последнее, что я помню, — та старая часовая лавка на холме…"

sound 13
face sora surprised
narrate en "Tick. Tock. Somewhere in the dark, a great many clocks are ticking." ja "チクタク、チクタク。暗がりのどこかで、たくさんの時計が<ruby=とき>時</ruby>を<ruby=きざ>刻</ruby>んでいる。"
  zh2 "滴答，滴答。黑暗中的某处，许许多多的钟在走着。"
  zh1 "滴答，滴答。黑暗中的某處，許許多多的鐘在走著。"
  ko "째깍, 째깍. 어둠 속 어딘가에서 수많은 시계가 시간을 새기고 있다."
  fr "Tic. Tac. Quelque part dans le noir, une foule d'horloges égrènent le temps."
  de "Tick. Tack. Irgendwo im Dunkeln ticken sehr viele Uhren."
  es "Tic. Tac. En algún lugar de la oscuridad, muchísimos relojes marcan el tiempo."
  pt "Tique. Taque. Em algum lugar no escuro, inúmeros relógios tiquetaqueiam."
  ru "Тик. Так. Где-то в темноте тикает великое множество часов."

alpha tock 0 in 0
show tock normal at 140, -40
alpha tock 255 in 700
anim tock 1
unknown en "Good evening. Please forgive the dust; we have not had guests for a very long time." ja "こんばんは。<ruby=ほこり>埃</ruby>っぽくて失礼いたします。お客様をお迎えするのは、ずいぶん久しぶりなもので。"
  zh2 "晚上好。到处都是灰尘，真是失礼了。我们已经很久很久没有招待过客人了。"
  zh1 "晚安。到處都是灰塵，真是失禮了。我們已經很久很久沒有招待過客人了。"
  ko "안녕하십니까. 먼지투성이라 송구합니다. 손님을 맞이하는 것은 참으로 오랜만이라서요."
  fr "Bonsoir. Pardonnez la poussière : nous n'avons pas reçu d'invités depuis fort longtemps."
  de "Guten Abend. Verzeiht den Staub; wir hatten sehr lange keine Gäste mehr."
  es "Buenas noches. Disculpad el polvo; hace muchísimo tiempo que no recibimos invitados."
  pt "Boa noite. Perdoem a poeira; faz muito tempo que não recebemos visitas."
  ru "Добрый вечер. Простите за пыль: гостей у нас не бывало уже очень давно."
face sora glare
sora en "A doll... that talks? Who are you?" ja "しゃべる……お人形？　あなた、誰？"
  zh2 "会说话的……人偶？你是谁？"
  zh1 "會說話的……人偶？你是誰？"
  ko "말하는…… 인형? 넌 누구야?"
  fr "Une poupée… qui parle ? Qui es-tu ?"
  de "Eine Puppe … die spricht? Wer bist du?"
  es "¿Un muñeco… que habla? ¿Quién eres?"
  pt "Um boneco… que fala? Quem é você?"
  ru "Кукла… которая говорит? Ты кто?"
face tock smile
tock en "I am Tock, keeper of this house. My master built me, and he built every lock you will find here." ja "わたくしはトック。このお<ruby=やしき>屋敷</ruby>の番人です。わたくしを作ったのはご主人様。ここにある<ruby=じょう>錠</ruby>も、すべてご主人様の作品です。"
  zh2 "我叫托克，是这座宅邸的看守。造出我的是主人，这里所有的锁，也都是主人的作品。"
  zh1 "我叫托克，是這座宅邸的看守。造出我的是主人，這裡所有的鎖，也都是主人的作品。"
  ko "저는 톡, 이 저택의 파수꾼입니다. 저를 만드신 분은 주인님이시고, 이곳의 자물쇠도 모두 주인님의 작품입니다."
  fr "Je suis Tock, gardien de cette maison. Mon maître m'a construit, et c'est lui qui a conçu toutes les serrures que vous trouverez ici."
  de "Ich bin Tock, der Hüter dieses Hauses. Mein Meister hat mich gebaut, und er hat jedes Schloss gebaut, das ihr hier findet."
  es "Soy Tock, el guardián de esta casa. Mi amo me construyó, y construyó cada cerradura que encontraréis aquí."
  pt "Eu sou Tock, o guardião desta casa. Meu mestre me construiu, e construiu cada trava que vocês vão encontrar aqui."
  ru "Я Ток, хранитель этого дома. Меня построил хозяин — и каждый замок, что вы здесь найдёте, тоже."

face tock normal
tock en "The front door will not open. It needs four keys, and the keys lie behind four doors." ja "玄関の<ruby=とびら>扉</ruby>は開きません。必要な<ruby=かぎ>鍵</ruby>は四本。その鍵は、四つの扉の向こうにございます。"
  zh2 "大门打不开。它需要四把钥匙，而钥匙就在四扇门的后面。"
  zh1 "大門打不開。它需要四把鑰匙，而鑰匙就在四扇門的後面。"
  ko "현관문은 열리지 않습니다. 열쇠가 네 개 필요하고, 그 열쇠는 네 개의 문 너머에 있습니다."
  fr "La porte d'entrée ne s'ouvrira pas. Il lui faut quatre clés, et les clés se trouvent derrière quatre portes."
  de "Die Haustür geht nicht auf. Sie braucht vier Schlüssel, und die Schlüssel liegen hinter vier Türen."
  es "La puerta principal no se abrirá. Necesita cuatro llaves, y las llaves están tras cuatro puertas."
  pt "A porta da frente não vai abrir. Ela precisa de quatro chaves, e as chaves estão atrás de quatro portas."
  ru "Входная дверь не откроется. Ей нужны четыре ключа, а ключи лежат за четырьмя дверями."
tock en "Drawers hide what you need. Dials open the drawers. And every answer is written somewhere in this house." ja "必要な物は引き出しの中に。引き出しを開けるのはダイヤル。そして答えは、すべてこの屋敷のどこかに書いてあります。"
  zh2 "需要的东西藏在抽屉里。打开抽屉的是转盘。而所有的答案，都写在这座宅邸的某个地方。"
  zh1 "需要的東西藏在抽屜裡。打開抽屜的是轉盤。而所有的答案，都寫在這座宅邸的某個地方。"
  ko "필요한 물건은 서랍 속에. 서랍을 여는 것은 다이얼. 그리고 답은 모두 이 저택 어딘가에 적혀 있습니다."
  fr "Les tiroirs cachent ce dont vous avez besoin. Les molettes ouvrent les tiroirs. Et chaque réponse est écrite quelque part dans cette maison."
  de "Schubladen verbergen, was ihr braucht. Räder öffnen die Schubladen. Und jede Antwort steht irgendwo in diesem Haus geschrieben."
  es "Los cajones esconden lo que necesitáis. Las ruedas abren los cajones. Y cada respuesta está escrita en algún lugar de esta casa."
  pt "As gavetas escondem aquilo de que vocês precisam. Os discos abrem as gavetas. E cada resposta está escrita em algum lugar desta casa."
  ru "В ящиках спрятано то, что вам нужно. Ящики открываются дисками. А каждый ответ где-то записан в этом доме."

face sora troubled
sora en "So it's a puzzle. A whole house of puzzles." ja "つまり、謎解きってこと？　屋敷まるごと？"
  zh2 "也就是说，是解谜？整座宅邸都是？"
  zh1 "也就是說，是解謎？整座宅邸都是？"
  ko "그러니까 수수께끼 풀이라는 거야? 저택 전체가?"
  fr "Alors c'est un jeu d'énigmes. Une maison entière pleine d'énigmes !"
  de "Es ist also ein Rätsel. Ein ganzes Haus voller Rätsel."
  es "Así que es un acertijo. Una casa entera de acertijos."
  pt "Então é um quebra-cabeça. Uma casa inteira de quebra-cabeças."
  ru "Значит, это головоломка. Целый дом головоломок."
tock en "My master's last game. Will you play it?" ja "ご主人様が<ruby=のこ>遺</ruby>した、最後の遊びです。お付き合いいただけますか？"
  zh2 "这是主人留下的最后一个游戏。两位愿意玩一玩吗？"
  zh1 "這是主人留下的最後一個遊戲。兩位願意玩一玩嗎？"
  ko "주인님이 남기신 마지막 놀이입니다. 함께해 주시겠습니까?"
  fr "Le dernier jeu de mon maître. Voulez-vous y jouer ?"
  de "Das letzte Spiel meines Meisters. Wollt ihr es spielen?"
  es "El último juego de mi amo. ¿Queréis jugar?"
  pt "O último jogo do meu mestre. Vocês aceitam jogar?"
  ru "Последняя игра моего хозяина. Сыграете в неё?"
  choice play en "Sure. Let's play." ja "いいよ、やってみる。"
    zh2 "好啊，来试试。"
    zh1 "好啊，來試試。"
    ko "좋아, 해 볼게."
    fr "D'accord. Jouons."
    de "Klar. Spielen wir."
    es "Vale. Juguemos."
    pt "Claro. Vamos jogar."
    ru "Давай. Сыграем."
  choice refuse en "And if we say no?" ja "断ったらどうなるの？"
    zh2 "要是拒绝会怎样？"
    zh1 "要是拒絕會怎樣？"
    ko "거절하면 어떻게 되는데?"
    fr "Et si on refuse ?"
    de "Und wenn wir Nein sagen?"
    es "¿Y si decimos que no?"
    pt "E se a gente disser não?"
    ru "А если мы откажемся?"

label refuse
face tock smile
tock en "Then you will stay on as my guests for ever. I do make excellent tea." ja "その場合は、いつまでもお客様としておもてなしいたします。紅茶には自信がございますよ。"
  zh2 "那样的话，我就会永远把你们当作客人款待。说起红茶，我可是很有自信的。"
  zh1 "那樣的話，我就會永遠把你們當作客人款待。說起紅茶，我可是很有自信的。"
  ko "그렇다면 언제까지나 손님으로 모시겠습니다. 홍차라면 자신 있답니다."
  fr "Alors vous resterez mes invités pour toujours. Je fais un thé excellent, vous savez."
  de "Dann bleibt ihr für immer meine Gäste. Ich koche übrigens vorzüglichen Tee."
  es "Entonces os quedaréis como mis invitados para siempre. Preparo un té excelente, ¿sabéis?"
  pt "Então vocês ficarão como meus convidados para sempre. Eu faço um chá excelente, sabiam?"
  ru "Тогда вы останетесь моими гостями навсегда. Чай, между прочим, я завариваю превосходный."
face sora angry
sora en "That means yes, then! Come on, we're playing." ja "それって、やるしかないってことじゃない！　ほら、やるよ。"
  zh2 "这不就是非玩不可嘛！好了，开始吧。"
  zh1 "這不就是非玩不可嘛！好了，開始吧。"
  ko "그럼 할 수밖에 없잖아! 자, 하자."
  fr "Ça veut dire oui, alors ! Allez, on joue."
  de "Dann heißt das also Ja! Komm, wir spielen."
  es "¡Entonces eso es un sí! Venga, vamos a jugar."
  pt "Ou seja, não tem escolha! Anda, vamos jogar."
  ru "Значит, выбора нет! Ладно, играем."
goto begin

label play
face sora smile
sora en "Right! Four keys. How hard can it be?" ja "よーし！　鍵が四本でしょ。楽勝楽勝！"
  zh2 "好！四把钥匙对吧？小菜一碟！"
  zh1 "好！四把鑰匙對吧？小菜一碟！"
  ko "좋아! 열쇠 네 개라고? 식은 죽 먹기지!"
  fr "Parfait ! Quatre clés. Ça ne doit pas être si dur."
  de "Gut! Vier Schlüssel. Wie schwer kann das schon sein?"
  es "¡Bien! Cuatro llaves. ¿Tan difícil será?"
  pt "Certo! Quatro chaves. Vai ser moleza!"
  ru "Отлично! Четыре ключа. Подумаешь!"
anim tock 2
face tock smile
tock en "Splendid. The master would have been pleased." ja "すばらしい。ご主人様もお喜びでしょう。"
  zh2 "太好了。主人想必也会很高兴。"
  zh1 "太好了。主人想必也會很高興。"
  ko "훌륭합니다. 주인님께서도 기뻐하셨을 겁니다."
  fr "Splendide. Le maître en aurait été ravi."
  de "Prächtig. Der Meister hätte sich gefreut."
  es "Espléndido. Al amo le habría encantado."
  pt "Esplêndido. O mestre teria ficado contente."
  ru "Чудесно. Хозяин был бы доволен."

label begin
face tock normal
face sora normal
tock en "Look closely at every picture, every clock and every scrap of paper. Nothing in this house is there by chance." ja "絵も時計も紙切れも、よくご覧ください。この屋敷に、たまたまそこにある物などひとつもございません。"
  zh2 "每一幅画、每一座钟、每一张纸片，都请仔细看看。这座宅邸里，没有任何东西是碰巧放在那里的。"
  zh1 "每一幅畫、每一座鐘、每一張紙片，都請仔細看看。這座宅邸裡，沒有任何東西是碰巧放在那裡的。"
  ko "그림도 시계도 종잇조각도 잘 살펴보십시오. 이 저택에 우연히 놓인 물건은 하나도 없습니다."
  fr "Regardez bien chaque tableau, chaque horloge et chaque bout de papier. Rien dans cette maison n'est là par hasard."
  de "Seht euch jedes Bild, jede Uhr und jeden Zettel genau an. Nichts in diesem Haus ist zufällig da."
  es "Mirad bien cada cuadro, cada reloj y cada trozo de papel. Nada en esta casa está ahí por casualidad."
  pt "Olhem bem cada quadro, cada relógio e cada pedaço de papel. Nada nesta casa está ali por acaso."
  ru "Внимательно смотрите на каждую картину, каждые часы и каждый клочок бумаги. В этом доме ничто не лежит просто так."
tock en "If you get stuck, your memo pad is there for notes. Now, I must see to the other clocks." ja "行き詰まったら、メモ帳に書き留めてみてください。では、わたくしはほかの時計の世話がございますので。"
  zh2 "要是卡住了，就在便笺上记下来吧。那么，我还得去照看其他的钟了。"
  zh1 "要是卡住了，就在便條上記下來吧。那麼，我還得去照看其他的鐘了。"
  ko "막히면 메모장에 적어 보십시오. 그럼 저는 다른 시계들을 돌보러 가 보겠습니다."
  fr "Si vous êtes bloqués, notez vos idées dans votre bloc-notes. À présent, je dois m'occuper des autres horloges."
  de "Wenn ihr nicht weiterkommt, könnt ihr euch im Notizblock Notizen machen. Nun muss ich mich um die anderen Uhren kümmern."
  es "Si os atascáis, tenéis el bloc de notas para apuntar. Ahora debo atender a los demás relojes."
  pt "Se vocês empacarem, o bloco de notas está aí para anotações. Agora, preciso cuidar dos outros relógios."
  ru "Если застрянете — для записей у вас есть блокнот. А теперь мне пора присмотреть за другими часами."
alpha tock 0 in 500
move tock to 220, -40 in 500
wait moves
hide tock
face sora smile
sora en "Let's start with this room. Something here has to open." ja "まずはこの部屋からね。何か開くものがあるはず。"
  zh2 "先从这个房间开始吧。这里一定有什么能打开。"
  zh1 "先從這個房間開始吧。這裡一定有什麼能打開。"
  ko "우선 이 방부터 살펴보자. 뭔가 열리는 게 있을 거야."
  fr "Commençons par cette pièce. Quelque chose ici doit bien s'ouvrir."
  de "Fangen wir mit diesem Raum an. Irgendetwas hier muss aufgehen."
  es "Empecemos por esta habitación. Algo de aquí tiene que abrirse."
  pt "Vamos começar por este cômodo. Alguma coisa aqui tem que abrir."
  ru "Начнём с этой комнаты. Что-то здесь должно открываться."
fade out black 600
music 1
# the game fades in by itself after this scene
hide sora
hide tock
bg 0
clear
