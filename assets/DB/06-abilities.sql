-- The seven abilities. level_values has one entry per ability level (0 to 4): reload seconds for
-- EmmyImpulse and ReloadMaster, counts for HeavyDefensiveField and ChainLightning, damage percent for
-- the other three. available_from is the level at whose start the ability is received. ReloadMaster's
-- ratio_percent is the fire rate during the boost (the wait between volleys is divided by it): 150 fires
-- half as fast again.
INSERT INTO abilities (id, name, level_values, reload_time, ratio_percent, total_duration, one_shot_duration, action_count, radius_percent, available_from) VALUES
    (1, 'EmmyImpulse',         '[40, 36, 32, 28, 24]',      40, 0,   5.0, 0.0,  0, 100, 2),
    (2, 'ReloadMaster',        '[60, 55, 50, 45, 40]',      60, 150, 8.0, 0.0,  0, 0,   3),
    (3, 'HeavyDefensiveField', '[3, 4, 5, 6, 8]',           45, 0,   0.0, 0.0,  0, 0,   5),
    (4, 'SuperNova',           '[150, 200, 250, 300, 400]', 50, 0,   0.0, 0.0,  0, 100, 7),
    (5, 'ChainLightning',      '[3, 4, 5, 6, 7]',           35, 120, 1.5, 0.2,  0, 0,   9),
    (6, 'BlackHoleGenerator',  '[20, 30, 40, 50, 60]',      55, 0,   6.0, 0.5,  0, 40,  11),
    (7, 'StarDestroyer',       '[200, 260, 320, 400, 500]', 70, 0,   4.0, 0.25, 0, 0,   14);
