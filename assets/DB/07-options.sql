-- Kill credits grow by one base reward every five waves of a level.
INSERT INTO options (reward_credits_inc_num, reward_credits_inc_period) VALUES (1, 5);

-- Shown in the about text; raise it with every change of the content.
INSERT INTO properties (name, value) VALUES ('version', '2.1.0');
