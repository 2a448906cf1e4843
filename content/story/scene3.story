# Story scene 3: behind door 2 (room 54), the first time through.
# Carries the clue of the eight-picture drawer lock (room 51): the eight panes of the transom over
# the window of the room where the player woke up (room 2, off room 1), read I to VIII; the sketch
# in the alcove off this room (room 65) points at them too. The lock listens only after this
# scene, and its dials start again from the first picture.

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
load bg 103

# the scene starts during play: fade the room out before the story's own picture shows
fade out black 300
bg 103
show sora normal at -110, -40
fade in black 500
sound 5
sora en "A kitchen? It smells like cinnamon in here." ja "台所？　シナモンの<ruby=にお>匂</ruby>いがする。"
  zh2 "厨房？有一股肉桂的香味。"
  zh1 "廚房？有一股肉桂的香味。"
  ko "부엌? 계피 냄새가 나."
  fr "Une cuisine ? Ça sent la cannelle, ici."
  de "Eine Küche? Hier riecht es nach Zimt."
  es "¿Una cocina? Aquí huele a canela."
  pt "Uma cozinha? Está com cheiro de canela aqui."
  ru "Кухня? Здесь пахнет корицей."
face sora troubled
sora en "That cabinet out in the corridor, though. One of its doors has eight little picture dials, and it ignores everything I try." ja "でも、廊下のあの戸棚。扉に小さな絵のダイヤルが八つ並んでるのに、何をしても<ruby=はんのう>反応</ruby>しないの。"
  zh2 "可是走廊上那个柜子。有扇柜门上排着八个小小的图案转盘，我怎么弄都没反应。"
  zh1 "可是走廊上那個櫃子。有扇櫃門上排著八個小小的圖案轉盤，我怎麼弄都沒反應。"
  ko "그런데 복도에 있는 그 장 말이야. 문에 작은 그림 다이얼이 여덟 개나 있는데, 뭘 해도 반응이 없어."
  fr "Mais cette armoire dans le couloir… Une de ses portes a huit petites molettes à images, et elle ne réagit à rien de ce que j'essaie."
  de "Aber der Schrank draußen im Flur … Eine seiner Türen hat acht kleine Bilderräder, und sie reagiert auf nichts, was ich versuche."
  es "Pero ese armario del pasillo… Una de sus puertas tiene ocho ruedecitas de dibujos y no responde a nada de lo que pruebo."
  pt "Mas aquele armário lá no corredor… Uma das portas tem oito disquinhos de figuras, e não responde a nada do que eu tento."
  ru "Но тот шкаф в коридоре… На одной из его дверец восемь маленьких дисков с картинками, и она не отзывается, что бы я ни делала."

show tock normal at 150, -40
anim tock 1
tock en "Ah, that one. Its spring was never wound. One moment." ja "ああ、あれでございますか。<ruby=ぜんまい>発条</ruby>が巻かれていなかったのです。少々お待ちを。"
  zh2 "啊，那个呀。它的发条根本没上。请稍等。"
  zh1 "啊，那個呀。它的發條根本沒上。請稍等。"
  ko "아, 그것 말씀이군요. 태엽이 감겨 있지 않았던 겁니다. 잠시만 기다려 주십시오."
  fr "Ah, celle-là. Son ressort n'a jamais été remonté. Un instant."
  de "Ach, die. Ihre Feder wurde nie aufgezogen. Einen Augenblick."
  es "Ah, ese. Nunca se le dio cuerda al resorte. Un momento."
  pt "Ah, aquela. A mola dela nunca recebeu corda. Um momento."
  ru "А, этот. Его пружину так и не завели. Минутку."
anim tock 2
sound 13 after 400
sound 13 after 800
wait anim tock 2
face tock smile
tock en "There. The door will listen to you now." ja "これでよし。今度は扉が応えてくれますよ。"
  zh2 "好了。现在柜门会回应你了。"
  zh1 "好了。現在櫃門會回應你了。"
  ko "됐습니다. 이제 다이얼이 반응해 줄 겁니다."
  fr "Voilà. La serrure vous écoutera, maintenant."
  de "So. Jetzt hört die Tür auf dich."
  es "Listo. Ahora la puerta te hará caso."
  pt "Pronto. Agora a porta vai responder."
  ru "Вот так. Теперь дверца будет слушаться."
face sora glare
sora en "Great. But what's the answer?" ja "ありがとう。で、答えは？"
  zh2 "谢谢。那答案呢？"
  zh1 "謝謝。那答案呢？"
  ko "고마워. 그래서 답은?"
  fr "Super. Mais quelle est la réponse ?"
  de "Toll. Aber was ist die Lösung?"
  es "Genial. ¿Pero cuál es la respuesta?"
  pt "Ótimo. Mas qual é a resposta?"
  ru "Здорово. А какой ответ?"
face tock normal
tock en "The master hid it in the window. <color=#ffd166>The eight coloured panes</color> over the window of the room where you woke up, numbered I to VIII." ja "ご主人様は答えを窓に隠しました。目を覚ました部屋の窓の上にある<color=#ffd166>八枚の色ガラス</color>。IからVIIIまで番号がついております。"
  zh2 "主人把答案藏在了窗户里。就是你醒来的那个房间，窗户上方的<color=#ffd166>八块彩色玻璃</color>，编号从I到VIII。"
  zh1 "主人把答案藏在了窗戶裡。就是你醒來的那個房間，窗戶上方的<color=#ffd166>八片彩色玻璃</color>，編號從I到VIII。"
  ko "주인님은 답을 창문에 숨기셨습니다. 눈을 뜨신 방의 창문 위에 있는 <color=#ffd166>여덟 장의 색유리</color>. I부터 VIII까지 번호가 붙어 있습니다."
  fr "Le maître l'a cachée dans la fenêtre. <color=#ffd166>Les huit vitres colorées</color> au-dessus de la fenêtre de la pièce où vous vous êtes réveillés, numérotées de I à VIII."
  de "Der Meister hat sie im Fenster versteckt. <color=#ffd166>Die acht bunten Scheiben</color> über dem Fenster des Raums, in dem ihr aufgewacht seid, nummeriert von I bis VIII."
  es "El amo la escondió en la ventana. <color=#ffd166>Los ocho cristales de colores</color> sobre la ventana de la sala donde despertasteis, numerados del I al VIII."
  pt "O mestre escondeu a resposta na janela. <color=#ffd166>Os oito vidros coloridos</color> acima da janela do cômodo onde você acordou, numerados de I a VIII."
  ru "Хозяин спрятал его в окне. <color=#ffd166>Восемь цветных стёкол</color> над окном той комнаты, где вы проснулись, с номерами от I до VIII."
tock en "There is a sketch of that window in the little alcove just off this kitchen. Read the panes from I to VIII." ja "この台所のすぐ先の小部屋に、その窓の<ruby=しゃせい>写生</ruby>もございます。IからVIIIへ順にお読みください。"
  zh2 "厨房旁边的小房间里，也有一幅那扇窗户的素描。请按I到VIII的顺序读。"
  zh1 "廚房旁邊的小房間裡，也有一幅那扇窗戶的素描。請依I到VIII的順序讀。"
  ko "이 부엌 바로 옆 작은 방에 그 창문을 그린 스케치도 있습니다. I부터 VIII까지 순서대로 읽어 주십시오."
  fr "Il y a un croquis de cette fenêtre dans le petit recoin juste à côté de la cuisine. Lisez les vitres de I à VIII."
  de "In der kleinen Nische gleich neben der Küche hängt eine Skizze dieses Fensters. Lest die Scheiben von I bis VIII."
  es "Hay un boceto de esa ventana en la salita que hay junto a esta cocina. Leed los cristales del I al VIII."
  pt "Há um esboço daquela janela no cantinho logo ao lado desta cozinha. Leia os vidros de I a VIII."
  ru "В маленькой нише рядом с кухней есть набросок этого окна. Читайте стёкла от I до VIII."
face sora surprised
sora en "Eight panes, in order, from I to VIII. Got it!" ja "八枚のガラスを、IからVIIIの順に。わかった！"
  zh2 "八块玻璃，按I到VIII的顺序。明白了！"
  zh1 "八片玻璃，依I到VIII的順序。明白了！"
  ko "유리 여덟 장을 I부터 VIII 순서로. 알았어!"
  fr "Huit vitres, dans l'ordre, de I à VIII. Compris !"
  de "Acht Scheiben, der Reihe nach, von I bis VIII. Verstanden!"
  es "Ocho cristales, en orden, del I al VIII. ¡Entendido!"
  pt "Oito vidros, em ordem, de I a VIII. Entendi!"
  ru "Восемь стёкол по порядку, от I до VIII. Поняла!"
face tock smile
tock en "The door will have forgotten anything you tried before, so start again from the first picture." ja "それまでに回したダイヤルは元に戻っておりますので、最初の絵からやり直してくださいね。"
  zh2 "之前转过的转盘都已经复原了，请从第一幅图重新开始。"
  zh1 "之前轉過的轉盤都已經復原了，請從第一幅圖重新開始。"
  ko "그동안 돌려 둔 다이얼은 원래대로 돌아갔으니, 첫 번째 그림부터 다시 시작해 주십시오."
  fr "La serrure aura oublié tout ce que vous avez essayé avant : recommencez donc à la première image."
  de "Die Tür hat alles vergessen, was ihr vorher versucht habt; fangt also beim ersten Bild wieder an."
  es "La puerta habrá olvidado todo lo que probasteis antes, así que empezad otra vez desde el primer dibujo."
  pt "A porta terá esquecido tudo o que você tentou antes, então comece de novo pela primeira figura."
  ru "Дверца забыла всё, что вы пробовали раньше, так что начните снова с первой картинки."
hide tock
face sora smile
sora en "Let's write them down on the memo pad before we forget." ja "忘れないうちに、メモ帳に書いておこう。"
  zh2 "趁还没忘，先记在便笺上吧。"
  zh1 "趁還沒忘，先記在便條上吧。"
  ko "잊어버리기 전에 메모장에 적어 두자."
  fr "Notons-les dans le bloc-notes avant d'oublier."
  de "Schreiben wir sie auf den Notizblock, bevor wir sie vergessen."
  es "Apuntémoslos en el bloc de notas antes de que se nos olviden."
  pt "Vamos anotar no bloco de notas antes que a gente esqueça."
  ru "Запишем их в блокнот, пока не забыли."
fade out black 500
hide sora
hide tock
bg 0
clear
# the game carries on in the room behind the door: fade back in to it
fade in black 500
