-- Every table that holds a player's state leads with player_id, so it can be distributed by that
-- column. The three lookup tables (name, address, device id to player) are keyed by what they look up.

CREATE TABLE players (
    player_id text PRIMARY KEY,
    username text NOT NULL DEFAULT '',
    email text,
    password_hash bytea,
    password_salt bytea,
    password_iterations integer,
    created_at timestamptz NOT NULL
);

CREATE TABLE player_names (
    username_key text PRIMARY KEY,
    player_id text NOT NULL
);

CREATE TABLE player_emails (
    email_key text PRIMARY KEY,
    player_id text NOT NULL
);

CREATE TABLE device_ids (
    custom_id_hash text PRIMARY KEY,
    player_id text NOT NULL
);

CREATE TABLE sessions (
    player_id text NOT NULL,
    ticket_hash text NOT NULL,
    expires_at timestamptz NOT NULL,
    PRIMARY KEY (player_id, ticket_hash)
);

CREATE TABLE user_data (
    player_id text NOT NULL,
    -- UTF-8 bytes: the game may store any text, U+0000 included, which text columns refuse.
    data_key bytea NOT NULL,
    value bytea NOT NULL,
    updated_at timestamptz NOT NULL,
    version bigint NOT NULL,
    PRIMARY KEY (player_id, data_key)
);

CREATE TABLE balances (
    player_id text NOT NULL,
    currency text NOT NULL,
    amount integer NOT NULL CHECK (amount >= 0),
    PRIMARY KEY (player_id, currency)
);

CREATE TABLE currency_adds (
    player_id text NOT NULL,
    hour_start timestamptz NOT NULL,
    total bigint NOT NULL,
    PRIMARY KEY (player_id, hour_start)
);

CREATE TABLE purchases (
    player_id text NOT NULL,
    purchase_id text NOT NULL,
    currency text NOT NULL,
    new_balance integer NOT NULL,
    change integer NOT NULL,
    PRIMARY KEY (player_id, purchase_id)
);

CREATE TABLE friends (
    player_id text NOT NULL,
    friend_id text NOT NULL,
    seq bigint GENERATED ALWAYS AS IDENTITY,
    added_at timestamptz NOT NULL,
    PRIMARY KEY (player_id, friend_id)
);

CREATE TABLE outbox (
    player_id text NOT NULL,
    id bigint GENERATED ALWAYS AS IDENTITY,
    to_address text NOT NULL,
    subject text NOT NULL,
    body text NOT NULL,
    created_at timestamptz NOT NULL,
    PRIMARY KEY (player_id, id)
);
