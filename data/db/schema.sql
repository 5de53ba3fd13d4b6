-- Tables of photo.db. The seed builder runs this, then fills the tables from groups.tsv, photos.tsv and
-- profiles.txt, and writes the newest script number (migrations/N.sql) into versionTable.
--
-- No keys or indexes on purpose: the game never sorts a result and relies on rows coming back in the order
-- they were inserted (a model's photo rows map to the slots of her collection page by position).

CREATE TABLE groupTable (
    groupId    TEXT NOT NULL,
    groupType  TEXT NOT NULL,
    gender     INTEGER NOT NULL DEFAULT 0,
    usable     INTEGER NOT NULL DEFAULT 0,
    enjoyment  INTEGER DEFAULT 0,
    clearCount INTEGER DEFAULT 0,
    name       TEXT,
    nickname   TEXT
);

CREATE TABLE photoTable (
    photoName  TEXT NOT NULL,
    groupId    TEXT NOT NULL,
    groupType  TEXT NOT NULL,
    type       TEXT NOT NULL,
    collection INTEGER NOT NULL DEFAULT 0,
    smallPhoto TEXT
);

CREATE TABLE quizTable (
    groupId    TEXT NOT NULL,
    quizNumber INTEGER NOT NULL,
    quiz       TEXT,
    answer     TEXT,
    wrong1     TEXT,
    wrong2     TEXT
);

-- The texts of other languages (language "en"), beside the Japanese ones of groupTable and quizTable, which
-- the game's Japanese queries keep reading.
-- groupText also holds each model's profile as the profile page shows it in that language (NULL for a decoy),
-- and the name her plates show in it (NULL: her key name, groupTable's name).
CREATE TABLE groupText (
    groupId    TEXT NOT NULL,
    language   TEXT NOT NULL,
    nickname   TEXT,
    fullName   TEXT,
    age        TEXT,
    birthday   TEXT,
    height     TEXT,
    bloodType  TEXT,
    hobby      TEXT,
    favorites  TEXT,
    message    TEXT,
    plateName  TEXT
);

CREATE TABLE quizText (
    groupId    TEXT NOT NULL,
    quizNumber INTEGER NOT NULL,
    language   TEXT NOT NULL,
    quiz       TEXT,
    answer     TEXT,
    wrong1     TEXT,
    wrong2     TEXT
);

CREATE TABLE versionTable (
    versionNo  TEXT NOT NULL
);
