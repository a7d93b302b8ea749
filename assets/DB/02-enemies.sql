-- Base values per enemy type; the wave's health and damage factors multiply health and damage.
-- The two boss rows only complete the table: a boss takes its strength from its boss_level row.
INSERT INTO enemies (id, type, health, damage, credits, palladium, ReloadTime) VALUES
    (1, 0, 1.0,  1.0,  1,  0,  1.5),  -- DroneWarrior
    (2, 1, 1.2,  0.75, 2,  1,  1.2),  -- DroneScout
    (3, 2, 4.0,  1.0,  4,  2,  2.0),  -- DroneTank
    (4, 3, 8.0,  1.5,  10, 5,  1.8),  -- AssaultShip
    (5, 4, 12.5, 1.75, 20, 10, 2.0),  -- CommandShip
    (6, 5, 3.0,  0.75, 8,  1,  1.5),  -- SmallAsteroid
    (7, 6, 6.0,  1.5,  24, 3,  1.5),  -- BigAsteroid
    (8, 7, 1.0,  1.0,  0,  0,  1.5),  -- PirateFleet
    (9, 8, 1.0,  1.0,  0,  0,  1.5);  -- SpaceHoplite

INSERT INTO bosses (id, type) VALUES
    (1, 7),  -- PirateFleet
    (2, 8);  -- SpaceHoplite
