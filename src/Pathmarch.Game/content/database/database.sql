-- The packaged database. The working copy of every install is made from the file generated from this script:
--   dotnet run --project tools/Pathmarch.DatabaseBuilder
-- Columns carry the names of the record properties. Booleans are INTEGER 0/1; date-times are INTEGER ticks
-- (100 ns since 0001-01-01), as the SQL layer stores them. Raise "DatabaseVersion" with every content change;
-- it must never be lower than the app version, or every start replaces the working copy. The builder runs the
-- whole script in one transaction.

CREATE TABLE Currency (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    code TEXT,
    amount INTEGER NOT NULL DEFAULT 0
);

CREATE TABLE GameSettings (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    idName TEXT,
    value REAL NOT NULL DEFAULT 0
);

CREATE TABLE RSettings (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    name TEXT,
    value TEXT,
    options TEXT
);

CREATE TABLE UserSettings (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    language TEXT,
    musicMuted INTEGER NOT NULL DEFAULT 0,
    fxMuted INTEGER NOT NULL DEFAULT 0,
    sessionNumber INTEGER NOT NULL DEFAULT 0,
    allowVibration INTEGER NOT NULL DEFAULT 1,
    lastLogin INTEGER NOT NULL DEFAULT 0,
    lastLoginQuest INTEGER NOT NULL DEFAULT 0,
    lastGift INTEGER NOT NULL DEFAULT 0
);

CREATE TABLE LocalizedText (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    key TEXT,
    es TEXT,
    en TEXT,
    zhs TEXT,
    fr TEXT,
    de TEXT,
    ja TEXT,
    pt TEXT,
    ru TEXT,
    it TEXT,
    cat TEXT,
    zhh TEXT
);

INSERT INTO Currency (code, amount) VALUES ('COIN', 0);

INSERT INTO GameSettings (idName, value) VALUES
    ('DatabaseVersion', 13),
    ('AllowSound', 1),
    ('AllowVibration', 1),
    ('ShowSocialNetworks', 0);

INSERT INTO RSettings (name, value, options) VALUES
    ('Allow_Ads', 'NO', 'YES/NO'),
    ('Allow_Rewarded_Videos', 'NO', 'YES/NO'),
    ('Show_Ads_Interface', 'NO', 'YES/NO');

INSERT INTO UserSettings (language, musicMuted, fxMuted, sessionNumber, allowVibration, lastLogin, lastLoginQuest, lastGift)
VALUES ('en', 0, 0, 0, 1, 0, 0, 0);

-- Localised texts
-- One row per label key; one column per language. Placeholders {0}, {1}, ... are filled in by the label.
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('TAP_TO_PLAY', 'Toca para jugar', 'Tap to play', '点击开始', 'Touche pour jouer', 'Tippen zum Spielen', 'タップしてプレイ', 'Toque para jogar', 'Нажмите, чтобы играть', 'Tocca per giocare', 'Toca per jugar', '點擊開始');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('PLAY', 'Jugar', 'Play', '开始', 'Jouer', 'Spielen', 'プレイ', 'Jogar', 'Играть', 'Gioca', 'Juga', '開始');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('SETTINGS', 'Ajustes', 'Settings', '设置', 'Paramètres', 'Einstellungen', '設定', 'Configurações', 'Настройки', 'Impostazioni', 'Configuració', '設定');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('LEVEL', 'NIVEL {0}', 'LEVEL {0}', '第 {0} 关', 'NIVEAU {0}', 'LEVEL {0}', 'レベル {0}', 'NÍVEL {0}', 'УРОВЕНЬ {0}', 'LIVELLO {0}', 'NIVELL {0}', '第 {0} 關');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('PAUSED', 'Pausa', 'Paused', '已暂停', 'Pause', 'Pausiert', '一時停止中', 'Pausado', 'Пауза', 'In pausa', 'En pausa', '已暫停');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('RESUME', 'Continuar', 'Resume', '继续', 'Reprendre', 'Weiter', '再開', 'Continuar', 'Продолжить', 'Riprendi', 'Continua', '繼續');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('RETRY', 'Reintentar', 'Retry', '重试', 'Réessayer', 'Nochmal', 'リトライ', 'Tentar de novo', 'Заново', 'Riprova', 'Torna-hi', '重試');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('NEXT', 'Siguiente', 'Next', '下一关', 'Suivant', 'Weiter', '次へ', 'Próximo', 'Далее', 'Avanti', 'Següent', '下一關');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('LEVEL_COMPLETE', '¡Nivel superado!', 'Level complete!', '关卡完成！', 'Niveau réussi !', 'Level geschafft!', 'レベルクリア！', 'Nível concluído!', 'Уровень пройден!', 'Livello superato!', 'Nivell superat!', '關卡完成！');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('LEVEL_FAILED', 'Nivel fallido', 'Level failed', '关卡失败', 'Niveau échoué', 'Level verloren', 'レベル失敗', 'Nível perdido', 'Уровень провален', 'Livello fallito', 'Nivell fallit', '關卡失敗');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('COINS_EARNED', '+{0} monedas', '+{0} coins', '+{0} 金币', '+{0} pièces', '+{0} Münzen', '+{0} コイン', '+{0} moedas', '+{0} монет', '+{0} monete', '+{0} monedes', '+{0} 金幣');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('SOUND', 'Sonido', 'Sound', '声音', 'Son', 'Ton', 'サウンド', 'Som', 'Звук', 'Audio', 'So', '聲音');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('VIBRATION', 'Vibración', 'Vibration', '振动', 'Vibration', 'Vibration', '振動', 'Vibração', 'Вибрация', 'Vibrazione', 'Vibració', '震動');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('ON', 'SÍ', 'ON', '开', 'OUI', 'AN', 'オン', 'LIG.', 'ВКЛ', 'SÌ', 'SÍ', '開');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('OFF', 'NO', 'OFF', '关', 'NON', 'AUS', 'オフ', 'DESL.', 'ВЫКЛ', 'NO', 'NO', '關');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('LANGUAGE', 'Idioma', 'Language', '语言', 'Langue', 'Sprache', '言語', 'Idioma', 'Язык', 'Lingua', 'Idioma', '語言');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('PRIVACY_POLICY', 'Política de privacidad', 'Privacy policy', '隐私政策', 'Confidentialité', 'Datenschutz', 'プライバシーポリシー', 'Privacidade', 'Конфиденциальность', 'Privacy', 'Privadesa', '隱私權政策');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('CLOSE', 'Cerrar', 'Close', '关闭', 'Fermer', 'Schließen', '閉じる', 'Fechar', 'Закрыть', 'Chiudi', 'Tanca', '關閉');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('FIGHT', '¡A LUCHAR!', 'FIGHT!', '战斗！', 'COMBAT !', 'KAMPF!', '戦え！', 'LUTEM!', 'В БОЙ!', 'COMBATTI!', 'A LLUITAR!', '戰鬥！');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('DRAW_PATH', 'Dibuja un camino para tu ejército', 'Draw a path for your army', '为你的军队画一条路线', 'Trace un chemin pour ton armée', 'Zeichne einen Weg für deine Armee', '軍隊の進む道を描こう', 'Desenhe um caminho para o seu exército', 'Нарисуйте путь для своей армии', 'Disegna un percorso per il tuo esercito', 'Dibuixa un camí per al teu exèrcit', '為你的軍隊畫一條路線');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('DRAG_TO_MOVE', 'Arrastra para moverte', 'Drag to move', '拖动以移动', 'Glisse pour bouger', 'Ziehen zum Bewegen', 'ドラッグで移動', 'Arraste para mover', 'Тяните, чтобы двигаться', 'Trascina per muoverti', 'Arrossega per moure''t', '拖曳以移動');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_PATHS', 'Toca cada batallón y dibuja su camino; pulsa Jugar cuando estés listo', 'Touch each battalion and draw a path for it; press play when you are ready', '点击每支部队，为它画出路线；准备好后按开始', 'Touche chaque bataillon et trace son chemin ; appuie sur Jouer quand tu es prêt', 'Tippe jedes Bataillon an und zeichne seinen Weg; drücke auf Spielen, wenn du bereit bist', '部隊をタッチして道を描こう。準備ができたらプレイを押そう', 'Toque em cada batalhão e desenhe o caminho dele; pressione Jogar quando estiver pronto', 'Коснитесь каждого батальона и нарисуйте ему путь; когда будете готовы, нажмите «Играть»', 'Tocca ogni battaglione e disegna il suo percorso; premi Gioca quando sei pronto', 'Toca cada batalló i dibuixa el seu camí; prem Juga quan estiguis a punt', '點擊每支部隊，為它畫出路線；準備好後按開始');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_UNDO', '¿Un camino equivocado? Pulsa deshacer para quitar el último y vuelve a dibujarlo', 'A wrong path? Press undo to take back the last one and draw it again', '路线画错了？按撤销删掉最后一条，再重新画', 'Un chemin raté ? Appuie sur annuler pour retirer le dernier, puis retrace-le', 'Falscher Weg? Drücke auf Rückgängig, um den letzten zu entfernen, und zeichne ihn neu', '道を間違えた？元に戻すを押すと最後の道が消えるので、もう一度描こう', 'Caminho errado? Pressione desfazer para apagar o último e desenhe de novo', 'Путь не тот? Нажмите «Отменить», чтобы убрать последний, и нарисуйте его заново', 'Percorso sbagliato? Premi annulla per togliere l''ultimo e ridisegnalo', 'Un camí equivocat? Prem desfés per treure l''últim i torna''l a dibuixar', '路線畫錯了？按復原刪掉最後一條，再重新畫');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_GATE', 'Lleva un batallón a través de una puerta: la puerta lo multiplica', 'Lead a battalion through a gate: the gate multiplies it', '让部队穿过门：门会让它成倍增加', 'Fais passer un bataillon par une porte : la porte le multiplie', 'Führe ein Bataillon durch ein Tor: Das Tor vervielfacht es', '部隊をゲートに通すと、数が増える', 'Leve um batalhão por um portão: o portão o multiplica', 'Проведите батальон через ворота: ворота умножат его', 'Guida un battaglione attraverso una porta: la porta lo moltiplica', 'Fes passar un batalló per una porta: la porta el multiplica', '讓部隊穿過門：門會讓它成倍增加');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_PICKUP', 'Un objeto cambia la clase del batallón que lo recoge', 'A pick-up changes the class of the battalion that takes it', '道具会改变拾取它的部队的兵种', 'Un bonus change la classe du bataillon qui le ramasse', 'Ein Gegenstand ändert die Klasse des Bataillons, das ihn aufsammelt', 'アイテムを拾った部隊はクラスが変わる', 'Um item muda a classe do batalhão que o pegar', 'Предмет меняет класс батальона, который его подберёт', 'Un oggetto cambia la classe del battaglione che lo raccoglie', 'Un objecte canvia la classe del batalló que el recull', '道具會改變拾取它的部隊的兵種');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_ARCHERS', 'Los arqueros disparan desde lejos mientras caminan', 'Archers shoot from afar while they walk', '弓箭手边走边从远处射击', 'Les archers tirent de loin tout en marchant', 'Bogenschützen schießen im Gehen aus der Ferne', '弓兵は歩きながら遠くから矢を放つ', 'Os arqueiros atiram de longe enquanto andam', 'Лучники стреляют издалека на ходу', 'Gli arcieri tirano da lontano mentre camminano', 'Els arquers disparen de lluny mentre caminen', '弓箭手邊走邊從遠處射擊');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_GIANTS', 'Los gigantes son lentos y fuertes: su golpe alcanza a todos los que tienen cerca', 'Giants are slow and strong: a giant''s blow hits everyone near it', '巨人缓慢而强大：巨人的一击会打中身边所有人', 'Les géants sont lents et forts : leur coup frappe tous ceux qui sont près d''eux', 'Riesen sind langsam und stark: Ihr Schlag trifft jeden in ihrer Nähe', '巨人は遅いが力強い。その一撃は周りの全員に当たる', 'Os gigantes são lentos e fortes: o golpe de um gigante atinge todos por perto', 'Великаны медленные и сильные: удар великана задевает всех рядом', 'I giganti sono lenti e forti: il loro colpo travolge chiunque sia vicino', 'Els gegants són lents i forts: el cop d''un gegant colpeja tothom que té a prop', '巨人緩慢而強大：巨人的一擊會打中身邊所有人');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_HERO', 'Arrastra en cualquier lugar para guiar a tu héroe: lucha y recoge monedas, y si cae pierdes el nivel', 'Drag anywhere to steer your hero: it fights and picks up coins, and if it falls the level is lost', '在任意位置拖动来操控英雄：英雄会战斗并拾取金币，英雄倒下则关卡失败', 'Glisse n''importe où pour diriger ton héros : il combat et ramasse les pièces, et s''il tombe, le niveau est perdu', 'Ziehe irgendwo, um deinen Helden zu steuern: Er kämpft und sammelt Münzen, und fällt er, ist das Level verloren', 'どこでもドラッグしてヒーローを動かそう。ヒーローは戦ってコインを拾う。倒れたらレベル失敗', 'Arraste em qualquer lugar para guiar seu herói: ele luta e pega moedas, e se ele cair, você perde o nível', 'Тяните в любом месте, чтобы вести героя: он сражается и собирает монеты, а если он падёт, уровень проигран', 'Trascina ovunque per guidare il tuo eroe: combatte e raccoglie monete, e se cade il livello è perso', 'Arrossega on vulguis per guiar el teu heroi: lluita i recull monedes, i si cau, perds el nivell', '在任意位置拖曳來操控英雄：英雄會戰鬥並拾取金幣，英雄倒下則關卡失敗');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_TOWERS', 'Las torres sueltan unidades al caer: derríbalas todas', 'Towers release units when they fall: bring every one of them down', '塔倒下时会放出士兵：把它们全部摧毁', 'Les tours libèrent des unités en tombant : abats-les toutes', 'Türme setzen Einheiten frei, wenn sie fallen: Reiß sie alle nieder', '塔は倒れると兵を出す。すべて倒そう', 'As torres liberam unidades quando caem: derrube todas elas', 'Падая, башни выпускают отряды: разрушьте их все', 'Le torri liberano unità quando crollano: abbattile tutte', 'Les torres alliberen unitats quan cauen: enderroca-les totes', '塔倒下時會放出士兵：把它們全部摧毀');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_CANNONS', 'Los cañones disparan a quien se acerque: envía a muchos a la vez', 'Cannons fire at whoever comes near: send many at once', '大炮会向靠近的任何人开火：一次派出大量兵力', 'Les canons tirent sur quiconque approche : envoies-en beaucoup à la fois', 'Kanonen feuern auf jeden, der näher kommt: Schick viele auf einmal', '大砲は近づく者を撃つ。一度にたくさん送り込もう', 'Os canhões atiram em quem chegar perto: mande muitos de uma vez', 'Пушки стреляют по всем, кто подходит близко: посылайте много сразу', 'I cannoni sparano a chiunque si avvicini: mandane molti insieme', 'Els canons disparen a qui s''acosti: envia''n molts alhora', '大砲會向靠近的任何人開火：一次派出大量兵力');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('HINT_OBSTACLES', 'Las rocas, los árboles, los muros y el agua cortan el paso: los caminos los rodean', 'Rocks, trees, walls and water block the way: paths go around them', '岩石、树木、墙壁和水会挡住去路：路线会绕开它们', 'Rochers, arbres, murs et eau barrent la route : les chemins les contournent', 'Felsen, Bäume, Mauern und Wasser versperren den Weg: Wege führen um sie herum', '岩、木、壁、水は通れない。道はそれらを避けて進む', 'Pedras, árvores, muros e água bloqueiam a passagem: os caminhos os contornam', 'Камни, деревья, стены и вода преграждают путь: пути обходят их', 'Rocce, alberi, muri e acqua bloccano la strada: i percorsi li aggirano', 'Les roques, els arbres, els murs i l''aigua barren el pas: els camins els envolten', '岩石、樹木、牆壁和水會擋住去路：路線會繞開它們');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('LOADING', 'Cargando…', 'Loading…', '加载中…', 'Chargement…', 'Wird geladen…', '読み込み中…', 'Carregando…', 'Загрузка…', 'Caricamento…', 'Carregant…', '載入中…');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('OUT_OF_SPACE_TITLE', 'Sin espacio', 'No space left', '存储空间不足', 'Espace insuffisant', 'Kein Speicherplatz', '空き容量がありません', 'Sem espaço', 'Нет места', 'Spazio esaurito', 'Sense espai', '儲存空間不足');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('OUT_OF_SPACE_MESSAGE', 'Tu dispositivo no tiene espacio libre, así que el juego no puede actualizar sus datos. Libera espacio y vuelve a abrir el juego.', 'Your device is out of storage, so the game cannot update its data. Free some space, then start the game again.', '你的设备存储空间已满，游戏无法更新数据。请释放一些空间，然后重新启动游戏。', 'Ton appareil n''a plus d''espace libre : le jeu ne peut pas mettre à jour ses données. Libère de l''espace, puis relance le jeu.', 'Dein Gerät hat keinen freien Speicher mehr, daher kann das Spiel seine Daten nicht aktualisieren. Gib Speicher frei und starte das Spiel neu.', '端末の空き容量がないため、ゲームのデータを更新できません。空き容量を確保してから、ゲームを再起動してください。', 'Seu dispositivo está sem espaço, por isso o jogo não pode atualizar os dados. Libere espaço e abra o jogo novamente.', 'На устройстве закончилось место, поэтому игра не может обновить данные. Освободите место и запустите игру снова.', 'Il dispositivo non ha più spazio libero, quindi il gioco non può aggiornare i dati. Libera spazio e riavvia il gioco.', 'El dispositiu no té espai lliure i el joc no pot actualitzar les dades. Allibera espai i torna a obrir el joc.', '你的裝置儲存空間已滿，遊戲無法更新資料。請釋放一些空間，然後重新啟動遊戲。');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('SAVE_FAILING', 'No se puede guardar el progreso: libera espacio en el disco', 'Progress cannot be saved: free some disk space', '无法保存进度：请释放一些磁盘空间', 'Impossible d''enregistrer la progression : libère de l''espace disque', 'Fortschritt kann nicht gespeichert werden: Gib Speicherplatz frei', '進行状況を保存できません：ディスクの空き容量を確保してください', 'Não é possível salvar o progresso: libere espaço em disco', 'Не удаётся сохранить прогресс: освободите место на диске', 'Impossibile salvare i progressi: libera spazio sul disco', 'No es pot desar el progrés: allibera espai al disc', '無法儲存進度：請釋放一些磁碟空間');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('SAVE_OFF', 'No se puede leer el archivo de preferencias; no se guardará nada', 'The preferences file cannot be read; nothing will be saved', '无法读取偏好设置文件；不会保存任何内容', 'Impossible de lire le fichier des préférences ; rien ne sera enregistré', 'Die Einstellungsdatei kann nicht gelesen werden; es wird nichts gespeichert', '設定ファイルを読み込めません。何も保存されません', 'Não é possível ler o arquivo de preferências; nada será salvo', 'Не удаётся прочитать файл настроек; ничего не будет сохранено', 'Impossibile leggere il file delle preferenze; non verrà salvato nulla', 'No es pot llegir el fitxer de preferències; no es desarà res', '無法讀取偏好設定檔案；不會儲存任何內容');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('OK', 'Aceptar', 'OK', '确定', 'OK', 'OK', 'OK', 'OK', 'ОК', 'OK', 'D''acord', '確定');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('NO_LEVELS', 'No se encontró ningún nivel jugable. El registro en {0} indica qué archivos de nivel se rechazaron.', 'No playable level was found. The log at {0} names the level files that were refused.', '没有找到可玩的关卡。{0} 中的日志列出了被拒绝的关卡文件。', 'Aucun niveau jouable n''a été trouvé. Le journal {0} indique les fichiers de niveau refusés.', 'Kein spielbares Level gefunden. Das Protokoll unter {0} nennt die abgelehnten Level-Dateien.', 'プレイできるレベルが見つかりませんでした。拒否されたレベルファイルは {0} のログに記録されています。', 'Nenhum nível jogável foi encontrado. O registro em {0} indica os arquivos de nível recusados.', 'Не найдено ни одного играбельного уровня. В журнале {0} указаны отклонённые файлы уровней.', 'Nessun livello giocabile trovato. Il registro in {0} indica i file di livello rifiutati.', 'No s''ha trobat cap nivell jugable. El registre a {0} indica quins fitxers de nivell s''han rebutjat.', '沒有找到可玩的關卡。{0} 中的記錄列出了被拒絕的關卡檔案。');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('DEV_PANEL', 'Desarrollo', 'Developer', '开发者', 'Développeur', 'Entwickler', '開発者', 'Desenvolvedor', 'Разработчик', 'Sviluppatore', 'Desenvolupador', '開發者');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('DEV_NEXT_LEVEL', 'Nivel siguiente', 'Next level', '下一关', 'Niveau suivant', 'Nächstes Level', '次のレベル', 'Próximo nível', 'След. уровень', 'Livello succ.', 'Nivell següent', '下一關');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('DEV_PREV_LEVEL', 'Nivel anterior', 'Previous level', '上一关', 'Niveau précédent', 'Voriges Level', '前のレベル', 'Nível anterior', 'Пред. уровень', 'Livello prec.', 'Nivell anterior', '上一關');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('DEV_WIN', 'Ganar', 'Win', '胜利', 'Gagner', 'Gewinnen', '勝利', 'Vencer', 'Победа', 'Vinci', 'Guanyar', '勝利');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('DEV_LOSE', 'Perder', 'Lose', '失败', 'Perdre', 'Verlieren', '敗北', 'Perder', 'Поражение', 'Perdi', 'Perdre', '失敗');
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES ('DEV_UNLOCK', 'Desbloquear', 'Unlock', '解锁', 'Débloquer', 'Freischalten', 'ロック解除', 'Desbloquear', 'Открыть', 'Sblocca', 'Desbloqueja', '解鎖');
