/*
 * Moves the storage of runs from a table of their own into a text column on event_packs. Up drops
 * the runs table and adds the column; Down takes the column away and rebuilds the table with its
 * key and index. Both directions change the schema only: no step carries rows between the table
 * and the column.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace OrbitBastion.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class PackedRuns : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The stored rows go with the table, and Down brings it back empty.
            migrationBuilder.DropTable(
                name: "runs");

            // The column refuses nulls, so packs already stored need a value at once: each gets
            // "[]", the text of an empty JSON array.
            migrationBuilder.AddColumn<string>(
                name: "runs",
                table: "event_packs",
                type: "text",
                nullable: false,
                defaultValue: "[]");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropColumn(
                name: "runs",
                table: "event_packs");

            // Column types, lengths and the identity key are spelled out because Up left nothing
            // to restore them from.
            migrationBuilder.CreateTable(
                name: "runs",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    kills = table.Column<int>(type: "integer", nullable: false),
                    mode = table.Column<short>(type: "smallint", nullable: false),
                    pack_nonce = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    palladium = table.Column<long>(type: "bigint", nullable: false),
                    played_at = table.Column<long>(type: "bigint", nullable: false),
                    user_id = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    value = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_runs", x => x.id);
                });

            // Created after the table it belongs to; user_id comes first, so one user's runs can
            // be read in played_at order.
            migrationBuilder.CreateIndex(
                name: "ix_runs_user_id_played_at",
                table: "runs",
                columns: new[] { "user_id", "played_at" });
        }
    }
}
