-- Version 3: long answers are broken over two lines so that they fit on the answer buttons.

UPDATE quizTable SET answer = '友達と' || char(13, 10) || 'カフェめぐり' WHERE groupId = 'A' AND quizNumber = 9;
UPDATE quizTable SET answer = '海の見える' || char(13, 10) || '公園' WHERE groupId = 'A' AND quizNumber = 14;
UPDATE quizTable SET answer = '朝から' || char(13, 10) || 'ヨガ教室' WHERE groupId = 'B' AND quizNumber = 9;
UPDATE quizTable SET answer = '夏祭りの' || char(13, 10) || '屋台通り' WHERE groupId = 'B' AND quizNumber = 14;
UPDATE quizTable SET answer = 'くまの' || char(13, 10) || 'ぬいぐるみ' WHERE groupId = 'C' AND quizNumber = 7;
UPDATE quizTable SET answer = 'ケーキの' || char(13, 10) || 'デコレーション' WHERE groupId = 'C' AND quizNumber = 8;
UPDATE quizTable SET wrong1 = '朝まで' || char(13, 10) || 'カラオケ' WHERE groupId = 'C' AND quizNumber = 9;
UPDATE quizTable SET answer = '雨の日の' || char(13, 10) || '窓辺' WHERE groupId = 'C' AND quizNumber = 14;
UPDATE quizTable SET answer = '映画のセリフを' || char(13, 10) || '覚えること' WHERE groupId = 'D' AND quizNumber = 8;
UPDATE quizTable SET answer = '映画館で' || char(13, 10) || '三本続けて観る' WHERE groupId = 'D' AND quizNumber = 9;
UPDATE quizTable SET answer = '小さな' || char(13, 10) || '名画座' WHERE groupId = 'D' AND quizNumber = 14;
UPDATE quizTable SET answer = 'テニスの' || char(13, 10) || 'コーチ' WHERE groupId = 'E' AND quizNumber = 13;
UPDATE quizTable SET answer = '朝の' || char(13, 10) || 'テニスコート' WHERE groupId = 'E' AND quizNumber = 14;
UPDATE quizTable SET answer = '夕焼けの' || char(13, 10) || 'オレンジ' WHERE groupId = 'F' AND quizNumber = 5;
UPDATE quizTable SET answer = 'カメラを持って' || char(13, 10) || '街歩き' WHERE groupId = 'F' AND quizNumber = 9;
UPDATE quizTable SET answer = '夕暮れの' || char(13, 10) || '港' WHERE groupId = 'F' AND quizNumber = 14;
UPDATE quizTable SET answer = '一度見た振り付けを' || char(13, 10) || '覚えること' WHERE groupId = 'G' AND quizNumber = 8;
UPDATE quizTable SET answer = '笑ったときの' || char(13, 10) || '目じり' WHERE groupId = 'G' AND quizNumber = 11;
UPDATE quizTable SET answer = '紅茶を飲みながら' || char(13, 10) || '推理小説' WHERE groupId = 'H' AND quizNumber = 9;
UPDATE quizTable SET answer = '駅前の' || char(13, 10) || '古本屋' WHERE groupId = 'H' AND quizNumber = 14;
UPDATE quizTable SET answer = '公園で' || char(13, 10) || 'スケッチ' WHERE groupId = 'I' AND quizNumber = 9;
UPDATE quizTable SET answer = '方向音痴な' || char(13, 10) || 'ところ' WHERE groupId = 'J' AND quizNumber = 10;
UPDATE quizTable SET answer = '空港の' || char(13, 10) || '展望デッキ' WHERE groupId = 'J' AND quizNumber = 14;
UPDATE quizTable SET answer = '冷蔵庫の残り物で' || char(13, 10) || '一品つくること' WHERE groupId = 'K' AND quizNumber = 8;
UPDATE quizTable SET answer = '市場で' || char(13, 10) || '食材探し' WHERE groupId = 'K' AND quizNumber = 9;
UPDATE quizTable SET answer = '高い声で' || char(13, 10) || '歌うこと' WHERE groupId = 'L' AND quizNumber = 8;
UPDATE quizTable SET wrong1 = '夜通し' || char(13, 10) || 'ドライブ' WHERE groupId = 'L' AND quizNumber = 9;
UPDATE quizTable SET answer = '日当たりのいい' || char(13, 10) || '縁側' WHERE groupId = 'L' AND quizNumber = 14;

DELETE FROM versionTable;
INSERT INTO versionTable (versionNo) VALUES ('3');
