-- The level database the game ships with. Every table here is read by the level controller; columns
-- follow the field types of the records (integers 32-bit, floats single precision, text UTF-8).

CREATE TABLE properties (
    name  TEXT PRIMARY KEY NOT NULL,
    value TEXT NOT NULL
);

CREATE TABLE enemies (
    id         INTEGER PRIMARY KEY,
    type       INTEGER NOT NULL UNIQUE,
    health     REAL    NOT NULL,
    damage     REAL    NOT NULL,
    credits    INTEGER NOT NULL,
    palladium  INTEGER NOT NULL,
    ReloadTime REAL    NOT NULL
);

CREATE TABLE bosses (
    id   INTEGER PRIMARY KEY,
    type INTEGER NOT NULL
);

CREATE TABLE levels (
    id                          INTEGER PRIMARY KEY,
    number                      INTEGER NOT NULL UNIQUE,
    waves                       INTEGER NOT NULL,
    enemies                     TEXT,
    enemies_count_min           INTEGER NOT NULL,
    enemies_count_max           INTEGER NOT NULL,
    enemies_inc_num             INTEGER NOT NULL,
    enemies_inc_period          INTEGER NOT NULL,
    health_base                 REAL    NOT NULL,
    health_base_ap_num          REAL    NOT NULL,
    health_base_ap_diff         REAL    NOT NULL,
    health_leap_ap_num          REAL    NOT NULL,
    health_leap_ap_diff         REAL    NOT NULL,
    health_each_wave            INTEGER NOT NULL,
    damage_base                 REAL    NOT NULL,
    damage_base_ap_num          REAL    NOT NULL,
    damage_base_ap_diff         REAL    NOT NULL,
    damage_leap_ap_num          REAL    NOT NULL,
    damage_leap_ap_diff         REAL    NOT NULL,
    damage_each_wave            INTEGER NOT NULL,
    reward_palladium            INTEGER NOT NULL,
    reward_palladium_inc_num    INTEGER NOT NULL,
    reward_palladium_inc_period INTEGER NOT NULL,
    color_scheme                TEXT
);

CREATE TABLE boss_level (
    level_id       INTEGER NOT NULL REFERENCES levels (id),
    boss_id        INTEGER NOT NULL REFERENCES bosses (id),
    health_percent INTEGER NOT NULL,
    damage_percent INTEGER NOT NULL,
    reload_time    REAL    NOT NULL
);

CREATE TABLE names (
    level_id INTEGER NOT NULL REFERENCES levels (id),
    lang     TEXT    NOT NULL,
    text     TEXT    NOT NULL,
    PRIMARY KEY (level_id, lang)
);

CREATE TABLE options (
    reward_credits_inc_num    INTEGER NOT NULL,
    reward_credits_inc_period INTEGER NOT NULL
);

CREATE TABLE abilities (
    id                INTEGER PRIMARY KEY,
    name              TEXT    NOT NULL UNIQUE,
    level_values      TEXT    NOT NULL,
    reload_time       INTEGER NOT NULL,
    ratio_percent     INTEGER NOT NULL,
    total_duration    REAL    NOT NULL,
    one_shot_duration REAL    NOT NULL,
    action_count      INTEGER NOT NULL,
    radius_percent    INTEGER NOT NULL,
    available_from    INTEGER NOT NULL
);
