# Story scene 8: the last word, after the bonus game's ending (scene 5 with every card found).
# The credits follow it.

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
load bg 105

# the scene starts during play: fade the room out before the story's own picture shows
fade out white 300
bg 105
music 3
show sora smile at -110, -40
show tock smile at 150, -40
fade in white 600
sora en "Hey, Tock. Are you glad you came outside?" ja "ねえトック。外に出てきて、よかった？"
  zh2 "嘿，托克。到外面来了，你开心吗？"
  zh1 "欸，托克。出來外面，你開心嗎？"
  ko "저기, 톡. 밖에 나오길 잘했어?"
  fr "Dis, Tock. Tu es content d'être sorti ?"
  de "Sag mal, Tock. Bist du froh, dass du rausgekommen bist?"
  es "Oye, Tock. ¿Te alegras de haber salido?"
  pt "Ei, Tock. Você está feliz por ter saído?"
  ru "Слушай, Ток. Ты рад, что вышел наружу?"
anim tock 1
tock en "Very. Though I confess the sun does not keep very accurate time." ja "とても。ただ、お日さまは時間にあまり正確ではないようですが。"
  zh2 "非常开心。只不过，太阳的时间好像不太准呢。"
  zh1 "非常開心。只不過，太陽的時間好像不太準呢。"
  ko "무척요. 다만 해는 시간을 그리 정확하게 지키지는 않는 것 같군요."
  fr "Très. Même si j'avoue que le soleil n'est pas très précis sur l'heure."
  de "Sehr. Auch wenn ich gestehen muss, dass die Sonne es mit der Zeit nicht sehr genau nimmt."
  es "Mucho. Aunque confieso que el sol no es muy puntual con la hora."
  pt "Muito. Embora eu confesse que o sol não marca as horas com muita precisão."
  ru "Очень. Хотя, признаюсь, солнце не слишком точно показывает время."
face sora smile
sound 9
sora en "Ha! Spoken like a true clock." ja "あはは！　さすが時計だね。"
  zh2 "哈哈！真不愧是钟！"
  zh1 "哈哈！真不愧是鐘！"
  ko "아하하! 역시 시계답네."
  fr "Ha ! Voilà bien une parole d'horloge."
  de "Ha! Da spricht ganz die Uhr."
  es "¡Ja! Se nota que eres un reloj."
  pt "Rá! Falou como um verdadeiro relógio."
  ru "Ха! Сразу видно — настоящие часы."
face tock normal
tock en "Thank you for playing the master's game, all the way to the end." ja "ご主人様の遊びに、最後までお付き合いくださり、ありがとうございました。"
  zh2 "感谢你们陪主人的游戏玩到了最后。"
  zh1 "感謝你們陪主人的遊戲玩到了最後。"
  ko "주인님의 놀이에 끝까지 함께해 주셔서 감사했습니다."
  fr "Merci d'avoir joué au jeu du maître jusqu'au bout."
  de "Danke, dass ihr das Spiel des Meisters bis zum Ende gespielt habt."
  es "Gracias por jugar al juego del amo hasta el final."
  pt "Obrigado por jogar o jogo do mestre até o fim."
  ru "Спасибо, что прошли игру хозяина до самого конца."
narrate en "Thank you for playing Four Keys." ja "『フォー・キーズ』を遊んでくださり、ありがとうございました。"
  zh2 "感谢游玩《Four Keys》。"
  zh1 "感謝遊玩《Four Keys》。"
  ko "『Four Keys』를 플레이해 주셔서 감사합니다."
  fr "Merci d'avoir joué à Four Keys."
  de "Danke, dass du Four Keys gespielt hast."
  es "Gracias por jugar a Four Keys."
  pt "Obrigado por jogar Four Keys."
  ru "Спасибо, что играли в Four Keys."
fade out white 1000
hide sora
hide tock
music stop
