-- the clan bases: which object stands in which slot of a clan's base; one row per filled slot
CREATE TABLE clan_base_objects (
    clan_id BIGINT NOT NULL,
    slot_id BIGINT NOT NULL,
    object_name TEXT NOT NULL,
    data TEXT NOT NULL,
    built_by TEXT NOT NULL,
    created_utc TEXT NOT NULL,
    PRIMARY KEY (clan_id, slot_id)
);
