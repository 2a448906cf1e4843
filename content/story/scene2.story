# Story scene 2: behind door 1 (room 33), the first time the player steps through.
# Tock points at the light and the clocks: the next lock wants the time of day.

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
load bg 102

# the scene starts during play: fade the room out before the story's own picture shows
fade out black 300
bg 102
show sora surprised at -110, -40
fade in black 500
sound 5
sora en "It opened! There are more rooms back here..." ja "開いた！　奥にまだこんなに部屋があるなんて……"
  zh2 "开了！里面居然还有这么多房间……"
  zh1 "開了！裡面居然還有這麼多房間……"
  ko "열렸다! 안쪽에 방이 이렇게나 더 있다니……."
  fr "Elle s'est ouverte ! Il y a d'autres pièces par ici…"
  de "Sie ist auf! Hier hinten gibt es noch mehr Räume …"
  es "¡Se ha abierto! Hay más salas por aquí…"
  pt "Abriu! Tem mais cômodos aqui atrás…"
  ru "Открылась! Тут ещё комнаты…"
face sora smile
sora en "One key used, three to go." ja "鍵はひとつ使ったから、あと三本！"
  zh2 "用掉一把钥匙了，还剩三把！"
  zh1 "用掉一把鑰匙了，還剩三把！"
  ko "열쇠 하나 썼으니까, 이제 세 개 남았어!"
  fr "Une clé utilisée, plus que trois !"
  de "Ein Schlüssel benutzt, noch drei."
  es "Una llave usada, quedan tres."
  pt "Uma chave usada, faltam três."
  ru "Один ключ есть, осталось три."

show tock normal at 150, -40
anim tock 1
tock en "Well done. These were the master's own rooms. Every evening he wound the clocks here, by lamplight." ja "お見事です。ここはご主人様のお部屋。毎晩ランプの<ruby=あか>灯</ruby>りで、ここの時計を巻いておられました。"
  zh2 "干得漂亮。这里是主人的房间。每天晚上，他都会借着灯光给这里的钟上发条。"
  zh1 "幹得漂亮。這裡是主人的房間。每天晚上，他都會藉著燈光替這裡的鐘上發條。"
  ko "훌륭합니다. 이곳은 주인님의 방입니다. 매일 밤 램프 불빛 아래서 이곳의 시계 태엽을 감으셨지요."
  fr "Bravo. C'étaient les pièces du maître. Chaque soir, il remontait ici les horloges, à la lueur de la lampe."
  de "Gut gemacht. Dies waren die Räume des Meisters. Jeden Abend zog er hier im Lampenschein die Uhren auf."
  es "Bien hecho. Estas eran las salas del amo. Cada noche daba cuerda aquí a los relojes, a la luz de la lámpara."
  pt "Muito bem. Estes eram os cômodos do mestre. Toda noite ele dava corda nos relógios daqui, à luz da lâmpada."
  ru "Отлично. Это были комнаты хозяина. Каждый вечер он заводил здесь часы при свете лампы."
face sora troubled
sora en "It's pretty dark, though. And that clock on the wall isn't even running." ja "でも、けっこう暗いよね。壁の時計も止まってるし。"
  zh2 "不过，这里挺暗的。墙上的钟也停了。"
  zh1 "不過，這裡挺暗的。牆上的鐘也停了。"
  ko "그래도 꽤 어둡네. 벽에 있는 시계도 멈춰 있고."
  fr "Il fait plutôt sombre, quand même. Et l'horloge au mur ne marche même pas."
  de "Aber ziemlich dunkel hier. Und die Uhr an der Wand läuft nicht einmal."
  es "Aunque está bastante oscuro. Y ese reloj de la pared ni siquiera funciona."
  pt "Mas está bem escuro. E aquele relógio na parede nem está funcionando."
  ru "Только тут темновато. И часы на стене даже не идут."
face tock smile
tock en "Exactly so. Where there is no light, the clocks sleep. Light the lamp, and they will wake." ja "さようでございます。明かりのない所では、時計は眠ったまま。ランプを<ruby=とも>灯</ruby>せば目を覚まします。"
  zh2 "正是如此。没有光的地方，钟就会一直沉睡。点亮灯，它们就会醒来。"
  zh1 "正是如此。沒有光的地方，鐘就會一直沉睡。點亮燈，它們就會醒來。"
  ko "그렇습니다. 빛이 없는 곳에서는 시계가 잠든 채로 있지요. 램프를 밝히면 깨어날 겁니다."
  fr "Tout à fait. Là où il n'y a pas de lumière, les horloges dorment. Allumez la lampe, et elles se réveilleront."
  de "Ganz recht. Wo kein Licht ist, schlafen die Uhren. Zündet die Lampe an, und sie erwachen."
  es "Así es. Donde no hay luz, los relojes duermen. Encended la lámpara y despertarán."
  pt "Exatamente. Onde não há luz, os relógios dormem. Acendam a lâmpada, e eles vão acordar."
  ru "Именно так. Где нет света, часы спят. Зажгите лампу — и они проснутся."
tock en "And a clock that tells the true time can open more than a door." ja "そして、本当の<ruby=じこく>時刻</ruby>を指す時計は、扉より多くのものを開けるのです。"
  zh2 "而指着真正时刻的钟，能打开的可不止一扇门。"
  zh1 "而指著真正時刻的鐘，能打開的可不止一扇門。"
  ko "그리고 진짜 시각을 가리키는 시계는 문보다 더 많은 것을 열 수 있답니다."
  fr "Et une horloge qui donne l'heure juste peut ouvrir bien plus qu'une porte."
  de "Und eine Uhr, die die wahre Zeit zeigt, kann mehr öffnen als eine Tür."
  es "Y un reloj que marca la hora verdadera puede abrir más que una puerta."
  pt "E um relógio que mostra a hora certa pode abrir mais do que uma porta."
  ru "А часы, что показывают верное время, могут открыть не только дверь."
face sora normal
sora en "The true time... you mean right now? The real time?" ja "本当の時刻……って、今この時間のこと？"
  zh2 "真正的时刻……是指现在这个时间？"
  zh1 "真正的時刻……是指現在這個時間？"
  ko "진짜 시각이라니…… 지금 이 시간 말이야?"
  fr "L'heure juste… tu veux dire maintenant ? L'heure réelle ?"
  de "Die wahre Zeit … meinst du jetzt gerade? Die echte Uhrzeit?"
  es "La hora verdadera… ¿quieres decir ahora mismo? ¿La hora real?"
  pt "A hora certa… você quer dizer agora? A hora de verdade?"
  ru "Верное время… то есть прямо сейчас? Настоящее время?"
face tock normal
tock en "I could not possibly say more. Good luck." ja "これ以上は申し上げられません。ご<ruby=けんとう>健闘</ruby>を。"
  zh2 "我不便再多说了。祝你们好运。"
  zh1 "我不便再多說了。祝你們好運。"
  ko "더는 말씀드릴 수 없습니다. 건투를 빕니다."
  fr "Je ne saurais en dire plus. Bonne chance."
  de "Mehr kann ich unmöglich sagen. Viel Glück."
  es "No puedo decir más. Buena suerte."
  pt "Não posso dizer mais nada. Boa sorte."
  ru "Больше сказать я никак не могу. Удачи."
hide tock
sora en "Okay. Find the lamp, then check the clocks." ja "よし。ランプを探して、それから時計を確かめよう。"
  zh2 "好。先找到灯，再去看看钟。"
  zh1 "好。先找到燈，再去看看鐘。"
  ko "좋아. 램프를 찾고, 그다음에 시계를 확인하자."
  fr "D'accord. Trouver la lampe, puis regarder les horloges."
  de "Okay. Die Lampe finden, dann die Uhren prüfen."
  es "Vale. Busquemos la lámpara y luego miremos los relojes."
  pt "Certo. Achar a lâmpada e depois conferir os relógios."
  ru "Ладно. Найти лампу, потом проверить часы."
fade out black 500
hide sora
hide tock
bg 0
clear
# the game carries on in the room behind the door: fade back in to it
fade in black 500
