# Story scene 4: behind door 3 (room 68), the first time through.
# Tock wakes the two locks of the chest (56 and 57): digits by the switches, pictures on the far wall.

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
load bg 104

# the scene starts during play: fade the room out before the story's own picture shows
fade out black 300
bg 104
show sora surprised at -110, -40
fade in black 500
sound 5
sora en "Whoa. Gears everywhere! This must be where he made things." ja "うわあ、<ruby=はぐるま>歯車</ruby>だらけ！　ここで色々作ってたんだね。"
  zh2 "哇，到处都是齿轮！他一定是在这里做各种东西的。"
  zh1 "哇，到處都是齒輪！他一定是在這裡做各種東西的。"
  ko "우와, 온통 톱니바퀴야! 여기서 이것저것 만들었구나."
  fr "Waouh. Des rouages partout ! C'est sûrement là qu'il fabriquait ses créations."
  de "Wow. Überall Zahnräder! Hier hat er also seine Sachen gebaut."
  es "Vaya. ¡Engranajes por todas partes! Aquí es donde debía de fabricar sus cosas."
  pt "Uau. Engrenagens por todo lado! Deve ser aqui que ele fazia as coisas."
  ru "Ого. Всюду шестерёнки! Наверное, здесь он всё и мастерил."

show tock normal at 150, -40
anim tock 1
face tock smile
tock en "The workroom. I was born on that very bench." ja "工房でございます。わたくしも、あの作業台の上で生まれました。"
  zh2 "这里是工作间。我就是在那张工作台上诞生的。"
  zh1 "這裡是工作間。我就是在那張工作台上誕生的。"
  ko "공방입니다. 저도 바로 저 작업대 위에서 태어났지요."
  fr "L'atelier. Je suis né sur cet établi même."
  de "Die Werkstatt. Auf genau dieser Werkbank bin ich geboren."
  es "El taller. Yo nací en ese mismo banco de trabajo."
  pt "A oficina. Eu nasci naquela mesma bancada."
  ru "Мастерская. Я родился вот на этом самом верстаке."
face sora smile
sora en "Really? Then you're practically family here." ja "そうなの？　じゃあここはトックの実家みたいなものだね。"
  zh2 "真的吗？那这里简直就是托克的老家嘛。"
  zh1 "真的嗎？那這裡簡直就是托克的老家嘛。"
  ko "정말? 그럼 여긴 톡의 고향 집 같은 곳이네."
  fr "C'est vrai ? Alors tu es presque de la famille, ici."
  de "Wirklich? Dann gehörst du hier ja praktisch zur Familie."
  es "¿De verdad? Entonces aquí eres prácticamente de la familia."
  pt "Sério? Então aqui você é praticamente da família."
  ru "Правда? Значит, ты здесь почти член семьи."
face tock troubled
tock en "Family... I suppose I am." ja "実家……。そう、かもしれませんね。"
  zh2 "老家……或许，确实是吧。"
  zh1 "老家……或許，確實是吧。"
  ko "고향…… 그럴지도 모르겠군요."
  fr "De la famille… Je suppose que oui."
  de "Familie … Wohl schon."
  es "De la familia… Supongo que sí."
  pt "Da família… Acho que sou."
  ru "Член семьи… Пожалуй, так и есть."

face tock normal
tock en "The chest of cabinets has two locks that have been asleep. I have woken them both." ja "戸棚の<ruby=じょう>錠</ruby>のうち、眠っていたものが二つございます。どちらも起こしておきました。"
  zh2 "橱柜的锁里，有两把一直在沉睡。我已经把它们都唤醒了。"
  zh1 "櫥櫃的鎖裡，有兩把一直在沉睡。我已經把它們都喚醒了。"
  ko "키 큰 장의 자물쇠 가운데 잠들어 있던 것이 두 개 있었습니다. 둘 다 깨워 두었습니다."
  fr "La grande armoire a deux serrures qui dormaient. Je les ai réveillées toutes les deux."
  de "Der Schrank hat zwei Schlösser, die geschlafen haben. Ich habe beide geweckt."
  es "El armario tiene dos cerraduras que estaban dormidas. Las he despertado a las dos."
  pt "O armário tem duas travas que estavam dormindo. Acordei as duas."
  ru "У шкафа было два спящих замка. Я разбудил оба."
tock en "The digits are kept by the two switch panels: each shows one on its lamp plate and hides another close by." ja "数字は二つのスイッチのパネルに。どちらもランプの札に一つ見せ、もう一つを近くに隠しています。"
  zh2 "数字在两块开关面板那里：每块都在灯牌上显示一个，再把另一个藏在附近。"
  zh1 "數字在兩塊開關面板那裡：每塊都在燈牌上顯示一個，再把另一個藏在附近。"
  ko "숫자는 두 개의 스위치 패널에 있습니다. 둘 다 램프 판에 하나를 보여 주고, 또 하나를 가까이에 숨기고 있지요."
  fr "Les chiffres sont gardés par les deux panneaux d'interrupteurs : chacun en montre un sur sa plaque de lampe et en cache un autre tout près."
  de "Die Ziffern bewahren die beiden Schalttafeln: Jede zeigt eine auf ihrem Lampenschild und versteckt eine weitere gleich in der Nähe."
  es "Las cifras las guardan los dos paneles de interruptores: cada uno muestra una en su placa de lámpara y esconde otra muy cerca."
  pt "Os algarismos ficam com os dois painéis de interruptores: cada um mostra um na placa da lâmpada e esconde outro ali perto."
  ru "Цифры хранят две панели с выключателями: каждая показывает одну на табличке лампы и прячет ещё одну неподалёку."
tock en "The pictures hang on the far wall of this room." ja "絵のほうは、この部屋の奥の壁に。"
  zh2 "图案则挂在这个房间最里面的那面墙上。"
  zh1 "圖案則掛在這個房間最裡面的那面牆上。"
  ko "그림은 이 방 안쪽 벽에 걸려 있습니다."
  fr "Les images sont accrochées au mur du fond de cette pièce."
  de "Die Bilder hängen an der hinteren Wand dieses Raums."
  es "Los dibujos cuelgan en la pared del fondo de esta sala."
  pt "As figuras estão penduradas na parede do fundo deste cômodo."
  ru "А картинки висят на дальней стене этой комнаты."
face sora troubled
sora en "Switches, digits, pictures... my head is starting to spin." ja "スイッチに数字に絵……頭が回ってきた。"
  zh2 "开关、数字、图案……我的头都要转晕了。"
  zh1 "開關、數字、圖案……我的頭都要轉暈了。"
  ko "스위치에 숫자에 그림…… 머리가 빙빙 돈다."
  fr "Interrupteurs, chiffres, images… j'en ai la tête qui tourne."
  de "Schalter, Ziffern, Bilder … mir dreht sich langsam der Kopf."
  es "Interruptores, cifras, dibujos… me está dando vueltas la cabeza."
  pt "Interruptores, algarismos, figuras… minha cabeça está começando a girar."
  ru "Выключатели, цифры, картинки… у меня уже голова кругом."
face tock smile
tock en "Then you are thinking like a gear. That is a compliment." ja "それは歯車と同じ考え方をしている<ruby=しょうこ>証拠</ruby>です。ほめ言葉ですよ。"
  zh2 "那说明你在像齿轮一样思考。这可是夸奖哦。"
  zh1 "那說明你在像齒輪一樣思考。這可是誇獎哦。"
  ko "그건 톱니바퀴처럼 생각하고 계신다는 증거입니다. 칭찬이에요."
  fr "Alors vous pensez comme un rouage. C'est un compliment."
  de "Dann denkst du wie ein Zahnrad. Das ist ein Kompliment."
  es "Entonces piensas como un engranaje. Es un cumplido."
  pt "Então você está pensando como uma engrenagem. É um elogio."
  ru "Значит, вы мыслите как шестерёнка. Это комплимент."
hide tock
face sora angry
sora en "One more key after this. We're getting out of here!" ja "これが終われば鍵はあと一本。絶対に出てやるんだから！"
  zh2 "这个解开之后，就只剩一把钥匙了。我们一定要出去！"
  zh1 "這個解開之後，就只剩一把鑰匙了。我們一定要出去！"
  ko "이것만 끝나면 열쇠는 하나 남아. 반드시 나가고 말 거야!"
  fr "Après ça, plus qu'une clé. On va sortir d'ici !"
  de "Danach noch ein Schlüssel. Wir kommen hier raus!"
  es "Después de esta, solo nos quedará una llave. ¡Vamos a salir de aquí!"
  pt "Depois disso, só mais uma chave. A gente vai sair daqui!"
  ru "После этого останется один ключ. Мы отсюда выберемся!"
fade out black 500
hide sora
hide tock
bg 0
clear
# the game carries on in the room behind the door: fade back in to it
fade in black 500
