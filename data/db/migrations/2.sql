-- Version 2: special variants of the twelve models and their secret photos.
--
-- Both tables are rebuilt rather than appended to, because the collection maps a model's photo rows to
-- its slots by position: normal photos, special photos, circles, backgrounds, then secrets. Progress
-- (affinity, clear counts, unlocked photos) is carried over row by row.

CREATE TABLE groupTable_v2 (groupId TEXT NOT NULL, groupType TEXT NOT NULL, gender INTEGER NOT NULL DEFAULT 0, usable INTEGER NOT NULL DEFAULT 0, enjoyment INTEGER DEFAULT 0, clearCount INTEGER DEFAULT 0, name TEXT, nickname TEXT);

INSERT INTO groupTable_v2 (groupId, groupType, gender, usable, enjoyment, clearCount, name, nickname)
    SELECT groupId, groupType, gender, usable, enjoyment, clearCount, name, nickname
    FROM groupTable WHERE gender = 0 AND groupType = 'normal' ORDER BY rowid;

-- A special variant shares her affinity with the normal row (affinity updates address the group id only)
-- and stays unusable until the next play unlocks it.
INSERT INTO groupTable_v2 (groupId, groupType, gender, usable, enjoyment, clearCount, name, nickname)
    SELECT n.groupId, 'special', 0,
           COALESCE((SELECT s.usable FROM groupTable s WHERE s.groupId = n.groupId AND s.groupType = 'special'), 0),
           n.enjoyment,
           COALESCE((SELECT s.clearCount FROM groupTable s WHERE s.groupId = n.groupId AND s.groupType = 'special'), 0),
           n.name, n.nickname
    FROM groupTable_v2 n WHERE n.groupType = 'normal' ORDER BY n.rowid;

INSERT INTO groupTable_v2 (groupId, groupType, gender, usable, enjoyment, clearCount, name, nickname)
    SELECT groupId, groupType, gender, usable, enjoyment, clearCount, name, nickname
    FROM groupTable WHERE gender <> 0 ORDER BY rowid;

DROP TABLE groupTable;
ALTER TABLE groupTable_v2 RENAME TO groupTable;

CREATE TABLE photoTable_v2 (photoName TEXT NOT NULL, groupId TEXT NOT NULL, groupType TEXT NOT NULL, type TEXT NOT NULL, collection INTEGER NOT NULL DEFAULT 0, smallPhoto TEXT);

INSERT INTO photoTable_v2 (photoName, groupId, groupType, type, collection, smallPhoto)
    WITH slot (pos, v, groupType, type) AS (VALUES
        (0, 'n', 'normal', 'back'), (1, 'n', 'normal', 'return'), (2, 'n', 'normal', 'front'),
        (3, 'n', 'normal', 'message0'), (4, 'n', 'normal', 'message50'), (5, 'n', 'normal', 'message100'),
        (6, 'n', 'normal', 'free1'), (7, 'n', 'normal', 'free2'),
        (8, 's', 'special', 'back'), (9, 's', 'special', 'return'), (10, 's', 'special', 'front'),
        (11, 's', 'special', 'message0'), (12, 's', 'special', 'message50'), (13, 's', 'special', 'message100'),
        (14, 's', 'special', 'free1'), (15, 's', 'special', 'free2'),
        (16, 'n', 'normal', 'circle'), (17, 's', 'special', 'circle'),
        (18, 'n', 'normal', 'backGround'), (19, 's', 'special', 'backGround'),
        (20, 'n', 'normal', 'secret'), (21, 's', 'special', 'secret')),
    model (g, gpos) AS (SELECT groupId, rowid FROM groupTable WHERE gender = 0 AND groupType = 'normal'),
    photo (photoName, groupId, groupType, type, gpos, pos) AS (
        SELECT model.g || '_' || slot.v || '_' || slot.type, model.g, slot.groupType, slot.type, model.gpos, slot.pos
        FROM model CROSS JOIN slot)
    SELECT photo.photoName, photo.groupId, photo.groupType, photo.type,
           COALESCE((SELECT MAX(old.collection) FROM photoTable old WHERE old.photoName = photo.photoName), 0),
           photo.photoName || '_s'
    FROM photo ORDER BY photo.gpos, photo.pos;

INSERT INTO photoTable_v2 (photoName, groupId, groupType, type, collection, smallPhoto)
    SELECT photoName, groupId, groupType, type, collection, smallPhoto
    FROM photoTable WHERE groupId IN (SELECT groupId FROM groupTable WHERE gender <> 0) ORDER BY rowid;

DROP TABLE photoTable;
ALTER TABLE photoTable_v2 RENAME TO photoTable;

CREATE TABLE IF NOT EXISTS versionTable (versionNo TEXT NOT NULL);
DELETE FROM versionTable;
INSERT INTO versionTable (versionNo) VALUES ('2')
