-- Version 5: the name a model's plate shows in another language. A studio names its own models, and the English
-- plates and lists show her studio name. NULL (every built-in model) keeps her key name, as before. No progress
-- is touched.

ALTER TABLE groupText ADD COLUMN plateName TEXT;

DELETE FROM versionTable;
INSERT INTO versionTable (versionNo) VALUES ('5');
