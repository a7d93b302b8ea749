-- A boss closes every fourth level, the two bosses taking turns and growing stronger each time.
-- health_percent and damage_percent are percentages of the boss wave's health and damage factors.
INSERT INTO boss_level (level_id, boss_id, health_percent, damage_percent, reload_time) VALUES
    (4, 1, 2500, 150, 2.0),
    (8, 2, 3000, 165, 1.92),
    (12, 1, 3500, 180, 1.84),
    (16, 2, 4000, 195, 1.76),
    (20, 1, 4500, 210, 1.68),
    (24, 2, 5000, 225, 1.6),
    (28, 1, 5500, 240, 1.52),
    (32, 2, 6000, 255, 1.44);
