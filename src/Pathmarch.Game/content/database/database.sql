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
INSERT INTO LocalizedText (key, es, en, zhs, fr, de, ja, pt, ru, it, cat, zhh) VALUES
    ('PLAY', 'JUGAR', 'PLAY', '开始', 'JOUER', 'SPIELEN', 'プレイ', 'JOGAR', 'ИГРАТЬ', 'GIOCA', 'JUGA', '開始'),
    ('SETTINGS', 'AJUSTES', 'SETTINGS', '设置', 'PARAMÈTRES', 'EINSTELLUNGEN', '設定', 'CONFIGURAÇÕES', 'НАСТРОЙКИ', 'IMPOSTAZIONI', 'CONFIGURACIÓ', '設定');
