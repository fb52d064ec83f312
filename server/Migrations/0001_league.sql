-- accounts, verified runs, boards, achievements and saved games
create table accounts (
    id            bigint generated always as identity primary key,
    secret_hash   bytea       not null unique,
    display_name  text        not null,
    created_at    timestamptz not null default now(),
    save_version  integer     not null default 0
);

create table runs (
    id             bigint generated always as identity primary key,
    account_id     bigint      not null references accounts(id),
    recording_hash bytea       not null unique,
    recording      bytea       not null,
    score          integer     not null,
    stars          integer     not null,
    frames         integer     not null,
    seed           bigint      not null,
    daily_day      date,
    game_version   text        not null,
    verify_ms      real        not null,
    submitted_at   timestamptz not null default now()
);
create index runs_by_account on runs (account_id, id);

-- one entry per account and board; period is '' for all time, the UTC date for a daily board
create table board_entries (
    board       text        not null,
    period      text        not null,
    account_id  bigint      not null references accounts(id),
    score       bigint      not null,
    reached_at  timestamptz not null,
    primary key (board, period, account_id)
);
create index board_order on board_entries (board, period, score desc, reached_at, account_id);

create table achievements (
    account_id   bigint      not null references accounts(id),
    achievement  text        not null,
    unlocked_at  timestamptz not null default now(),
    primary key (account_id, achievement)
);
create index achievements_by_id on achievements (achievement);

create table save_versions (
    account_id  bigint      not null references accounts(id),
    version     integer     not null,
    data        text        not null,
    play_time   bigint      not null,
    saved_at    timestamptz not null default now(),
    primary key (account_id, version)
);
