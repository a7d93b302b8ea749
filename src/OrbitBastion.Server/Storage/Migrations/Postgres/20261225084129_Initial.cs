/*
 * Creates the first PostgreSQL schema of the game server: eight tables, then their secondary
 * indexes, which need the tables to exist. DatabaseMigrator reaches Up through MigrateAsync when
 * PostgreSQL is configured; Down undoes it by dropping the tables. EF Core records an applied
 * migration by its id and does not run it again, so an edit here does not reach a database that
 * already has it; schema changes belong in a new migration. The result differs from the model in
 * GameDb: runs get a table of their own here, and event_packs has no runs column.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace OrbitBastion.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The times in these tables are bigint because Unix milliseconds, about 1.7 trillion
            // at present, are far beyond the integer limit of 2,147,483,647. A character varying
            // column counts characters, not bytes, and PostgreSQL raises an error on a longer
            // value instead of cutting it.
            migrationBuilder.CreateTable(
                name: "event_packs",
                columns: table => new
                {
                    user_id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    nonce = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    event_count = table.Column<int>(type: "integer", nullable: false),
                    received_at = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // With user_id first, the index behind this key also finds all packs of one
                    // player; a search by nonce alone could not use it well.
                    table.PrimaryKey("PK_event_packs", x => new { x.user_id, x.nonce });
                });

            // The smallint columns hold the numbers of GameMode and RankingPeriod, so renumbering
            // either enum would change the meaning of stored rows.
            migrationBuilder.CreateTable(
                name: "player_bests",
                columns: table => new
                {
                    mode = table.Column<short>(type: "smallint", nullable: false),
                    period = table.Column<short>(type: "smallint", nullable: false),
                    period_start = table.Column<long>(type: "bigint", nullable: false),
                    user_id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    value = table.Column<int>(type: "integer", nullable: false),
                    reached_at = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // This order reaches one player's row directly, given mode, period and start.
                    // The ranking index below cannot do that, since value and reached_at stand
                    // before user_id there.
                    table.PrimaryKey("PK_player_bests", x => new { x.mode, x.period, x.period_start, x.user_id });
                });

            // PostgreSQL numbers the rows itself when an insert leaves out id. "By default" also
            // accepts an id given by the insert, but that does not advance the sequence, so a
            // later generated id could collide with it. A null ended_at marks a token that was
            // neither rotated nor revoked; it may still have passed expires_at.
            migrationBuilder.CreateTable(
                name: "refresh_tokens",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    user_id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    token_hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    created_at = table.Column<long>(type: "bigint", nullable: false),
                    expires_at = table.Column<long>(type: "bigint", nullable: false),
                    ended_at = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_refresh_tokens", x => x.id);
                });

            // client_time is text and may be null, so the database neither parses nor orders it as
            // a time; created_at is the column to sort by.
            migrationBuilder.CreateTable(
                name: "reward_claims",
                columns: table => new
                {
                    user_id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    event_id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    application_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    position = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    reward_value = table.Column<long>(type: "bigint", nullable: false),
                    currency = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    client_time = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    status = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    created_at = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The key makes a repeated claim fail on insert even when two requests arrive
                    // together and both found no earlier row.
                    table.PrimaryKey("PK_reward_claims", x => new { x.user_id, x.event_id });
                });

            // The row holds only the time of the last approval, not the length of the wait, so a
            // changed wait applies to existing rows without touching them.
            migrationBuilder.CreateTable(
                name: "reward_cooldowns",
                columns: table => new
                {
                    user_id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    application_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    position = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    last_approved_at = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_reward_cooldowns", x => new { x.user_id, x.application_id, x.position });
                });

            // One row per run. The pair user_id and pack_nonce matches the key of event_packs, but
            // no foreign key ties them: PostgreSQL accepts a run without its pack and keeps the
            // runs when a pack is deleted.
            migrationBuilder.CreateTable(
                name: "runs",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    user_id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    pack_nonce = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    mode = table.Column<short>(type: "smallint", nullable: false),
                    value = table.Column<int>(type: "integer", nullable: false),
                    kills = table.Column<int>(type: "integer", nullable: false),
                    palladium = table.Column<long>(type: "bigint", nullable: false),
                    played_at = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_runs", x => x.id);
                });

            // json is plain text, so PostgreSQL does not check that it is valid JSON; that is left
            // to the code that writes it. The version column has no trigger or default behind it,
            // so an insert must supply a value.
            migrationBuilder.CreateTable(
                name: "save_nodes",
                columns: table => new
                {
                    root = table.Column<short>(type: "smallint", nullable: false),
                    key = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: false),
                    json = table.Column<string>(type: "text", nullable: false),
                    version = table.Column<long>(type: "bigint", nullable: false),
                    updated_at = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_save_nodes", x => new { x.root, x.key });
                });

            // The five nullable columns from issuer to nick_name_key let a player exist before
            // linking an account or choosing a nickname. nick_name_key is twice as wide as
            // nick_name, since normalising and case folding can lengthen a text.
            migrationBuilder.CreateTable(
                name: "users",
                columns: table => new
                {
                    id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    provider = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    issuer = table.Column<string>(type: "character varying(512)", maxLength: 512, nullable: true),
                    subject = table.Column<string>(type: "character varying(255)", maxLength: 255, nullable: true),
                    display_name = table.Column<string>(type: "character varying(255)", maxLength: 255, nullable: true),
                    email = table.Column<string>(type: "character varying(320)", maxLength: 320, nullable: true),
                    nick_name = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    nick_name_key = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: true),
                    created_at = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_users", x => x.id);
                });

            // Only value runs downwards. Within one mode, period and start, the entries (40,
            // reached 1000), (35, reached 500) and (40, reached 900) are read as 40 at 900, 40 at
            // 1000, then 35. The user id last gives full ties a fixed order, so a ranking sorted
            // this way can be read from the index without a separate sort.
            migrationBuilder.CreateIndex(
                name: "ix_player_bests_rank",
                table: "player_bests",
                columns: new[] { "mode", "period", "period_start", "value", "reached_at", "user_id" },
                descending: new[] { false, false, false, true, false, false });

            // Lets a token be found by its hash without scanning the table, and stops two rows
            // from sharing one hash.
            migrationBuilder.CreateIndex(
                name: "ix_refresh_tokens_token_hash",
                table: "refresh_tokens",
                column: "token_hash",
                unique: true);

            // Not unique, because a player may hold several tokens, ended ones included.
            migrationBuilder.CreateIndex(
                name: "ix_refresh_tokens_user_id",
                table: "refresh_tokens",
                column: "user_id");

            // Serves one player's runs by time: user_id narrows to the player, and the entries
            // beneath it are already in played_at order.
            migrationBuilder.CreateIndex(
                name: "ix_runs_user_id_played_at",
                table: "runs",
                columns: new[] { "user_id", "played_at" });

            // The pair is unique, not either column: the same subject may appear under two
            // issuers. A row with a null in either column does not collide with any other.
            migrationBuilder.CreateIndex(
                name: "ix_users_issuer_subject",
                table: "users",
                columns: new[] { "issuer", "subject" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "ix_users_nick_name_key",
                table: "users",
                column: "nick_name_key",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table deletes its rows and takes its indexes along, so Down has no
            // separate index steps. No foreign keys link the tables, so the order of the drops
            // does not matter. Reverting this migration loses the stored accounts, saves and
            // rankings.
            migrationBuilder.DropTable(
                name: "event_packs");

            migrationBuilder.DropTable(
                name: "player_bests");

            migrationBuilder.DropTable(
                name: "refresh_tokens");

            migrationBuilder.DropTable(
                name: "reward_claims");

            migrationBuilder.DropTable(
                name: "reward_cooldowns");

            migrationBuilder.DropTable(
                name: "runs");

            migrationBuilder.DropTable(
                name: "save_nodes");

            migrationBuilder.DropTable(
                name: "users");
        }
    }
}
