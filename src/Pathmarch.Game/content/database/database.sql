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
