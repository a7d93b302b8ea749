/*
 * Builds and removes the SQLite schema for an identity and authorization store: applications,
 * scopes, authorizations and tokens on one side, users, roles and their claims, logins,
 * memberships and tokens on the other, plus a standalone key table. Up creates tables without
 * foreign keys first, then those that point at them, and adds the indexes last. Down drops the
 * same tables with the referencing ones first. Neither method touches the database itself; each
 * queues operations on the MigrationBuilder, which Entity Framework Core turns into SQL in the
 * order queued.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace OrbitBastion.Server.Provider.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class ProviderAccounts : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Created ahead of provider_authorizations and provider_tokens because both hold
            // foreign keys to its Id. Besides Id, each column is nullable, so the database accepts
            // a row that has nothing but a key; any stricter rule has to be kept by the code that
            // writes the row. The maxLength values are model metadata here: the column type is
            // plain TEXT, and SQLite does not enforce text length, so a ClientId of 150 characters
            // would still be stored despite the limit of 100.
            migrationBuilder.CreateTable(
                name: "provider_applications",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", nullable: false),
                    ApplicationType = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    ClientId = table.Column<string>(type: "TEXT", maxLength: 100, nullable: true),
                    ClientSecret = table.Column<string>(type: "TEXT", nullable: true),
                    ClientType = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    ConsentType = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    DisplayName = table.Column<string>(type: "TEXT", nullable: true),
                    DisplayNames = table.Column<string>(type: "TEXT", nullable: true),
                    JsonWebKeySet = table.Column<string>(type: "TEXT", nullable: true),
                    Permissions = table.Column<string>(type: "TEXT", nullable: true),
                    PostLogoutRedirectUris = table.Column<string>(type: "TEXT", nullable: true),
                    Properties = table.Column<string>(type: "TEXT", nullable: true),
                    RedirectUris = table.Column<string>(type: "TEXT", nullable: true),
                    Requirements = table.Column<string>(type: "TEXT", nullable: true),
                    Settings = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // Id is text without a default or autoincrement, so the writer must supply a
                    // distinct value on insert. The explicit nullable: false matters as well,
                    // since SQLite lets a non-integer primary key hold NULL unless the column is
                    // declared NOT NULL.
                    table.PrimaryKey("PK_provider_applications", x => x.Id);
                });

            // Stands alone, with no foreign key in or out, so its place among the creates and
            // drops is free. The Sqlite:Autoincrement annotation makes SQLite assign the key and
            // never hand out a used one again: after rows 1 to 3 exist and row 3 is deleted, the
            // next insert gets 4.
            migrationBuilder.CreateTable(
                name: "provider_data_protection_keys",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    FriendlyName = table.Column<string>(type: "TEXT", nullable: true),
                    Xml = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // Autoincrement in SQLite is allowed only on a single-column INTEGER primary
                    // key, so the column type, the annotation and this key must change together.
                    table.PrimaryKey("PK_provider_data_protection_keys", x => x.Id);
                });

            // Parent of provider_role_claims and provider_user_roles, so it comes before both.
            // Name and NormalizedName are separate columns, and only NormalizedName gets an index,
            // so lookups and uniqueness depend on the writer filling the normalized form
            // consistently.
            migrationBuilder.CreateTable(
                name: "provider_roles",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 256, nullable: true),
                    NormalizedName = table.Column<string>(type: "TEXT", maxLength: 256, nullable: true),
                    ConcurrencyStamp = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // Both child tables store this text key in their RoleId column, so its type
                    // has to stay the same in all three tables.
                    table.PrimaryKey("PK_provider_roles", x => x.Id);
                });

            // No table references scopes by key, and this table references none. A link from
            // another table to a scope, such as the text in the Scopes column of
            // provider_authorizations, is therefore not checked by the database.
            migrationBuilder.CreateTable(
                name: "provider_scopes",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", nullable: false),
                    ConcurrencyToken = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    Description = table.Column<string>(type: "TEXT", nullable: true),
                    Descriptions = table.Column<string>(type: "TEXT", nullable: true),
                    DisplayName = table.Column<string>(type: "TEXT", nullable: true),
                    DisplayNames = table.Column<string>(type: "TEXT", nullable: true),
                    Name = table.Column<string>(type: "TEXT", maxLength: 200, nullable: true),
                    Properties = table.Column<string>(type: "TEXT", nullable: true),
                    Resources = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // The key is the text Id and not Name, so a scope can be renamed without
                    // changing its identity; the uniqueness of Name comes from its own index
                    // further down.
                    table.PrimaryKey("PK_provider_scopes", x => x.Id);
                });

            // Parent of the claim, login, role membership and user token tables. DisplayName, the
            // flags and AccessFailedCount are required but have no database default, so an insert
            // that omits one of them fails. SQLite has no boolean or date type: the bool columns
            // are stored as INTEGER 0 or 1, and LockoutEnd as TEXT, where NULL means no end time
            // is recorded.
            migrationBuilder.CreateTable(
                name: "provider_users",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", nullable: false),
                    DisplayName = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    UserName = table.Column<string>(type: "TEXT", maxLength: 256, nullable: true),
                    NormalizedUserName = table.Column<string>(type: "TEXT", maxLength: 256, nullable: true),
                    Email = table.Column<string>(type: "TEXT", maxLength: 256, nullable: true),
                    NormalizedEmail = table.Column<string>(type: "TEXT", maxLength: 256, nullable: true),
                    EmailConfirmed = table.Column<bool>(type: "INTEGER", nullable: false),
                    PasswordHash = table.Column<string>(type: "TEXT", nullable: true),
                    SecurityStamp = table.Column<string>(type: "TEXT", nullable: true),
                    ConcurrencyStamp = table.Column<string>(type: "TEXT", nullable: true),
                    PhoneNumber = table.Column<string>(type: "TEXT", nullable: true),
                    PhoneNumberConfirmed = table.Column<bool>(type: "INTEGER", nullable: false),
                    TwoFactorEnabled = table.Column<bool>(type: "INTEGER", nullable: false),
                    LockoutEnd = table.Column<DateTimeOffset>(type: "TEXT", nullable: true),
                    LockoutEnabled = table.Column<bool>(type: "INTEGER", nullable: false),
                    AccessFailedCount = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // Four child tables repeat this value as UserId with cascading deletes, so
                    // removing one user row also removes its claims, logins, role memberships and
                    // tokens.
                    table.PrimaryKey("PK_provider_users", x => x.Id);
                });

            // Placed after provider_applications and before provider_tokens, since it is a child
            // of the first and a parent of the second.
            migrationBuilder.CreateTable(
                name: "provider_authorizations",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", nullable: false),
                    ApplicationId = table.Column<string>(type: "TEXT", nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    CreationDate = table.Column<DateTime>(type: "TEXT", nullable: true),
                    Properties = table.Column<string>(type: "TEXT", nullable: true),
                    Scopes = table.Column<string>(type: "TEXT", nullable: true),
                    Status = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    Subject = table.Column<string>(type: "TEXT", maxLength: 400, nullable: true),
                    Type = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true)
                },
                constraints: table =>
                {
                    // Text key supplied by the writer; provider_tokens.AuthorizationId stores it.
                    table.PrimaryKey("PK_provider_authorizations", x => x.Id);
                    // ApplicationId is nullable, so an authorization may exist without an
                    // application. No onDelete is given, which means no action: with foreign keys
                    // enforced, deleting an application that still has authorizations is rejected,
                    // and the caller must first delete those rows or set their ApplicationId to
                    // NULL.
                    table.ForeignKey(
                        name: "FK_provider_authorizations_provider_applications_ApplicationId",
                        column: x => x.ApplicationId,
                        principalTable: "provider_applications",
                        principalColumn: "Id");
                });

            // One row per claim, so a role may have many. Nothing besides the generated Id is
            // unique, and inserting the same RoleId, ClaimType and ClaimValue twice yields two
            // rows.
            migrationBuilder.CreateTable(
                name: "provider_role_claims",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    RoleId = table.Column<string>(type: "TEXT", nullable: false),
                    ClaimType = table.Column<string>(type: "TEXT", nullable: true),
                    ClaimValue = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // The integer is a surrogate key generated by SQLite; RoleId cannot serve as
                    // the key because it repeats for each claim of a role.
                    table.PrimaryKey("PK_provider_role_claims", x => x.Id);
                    // RoleId is required, so a claim cannot outlive its role; cascade deletes the
                    // claims along with the role instead of blocking the delete.
                    table.ForeignKey(
                        name: "FK_provider_role_claims_provider_roles_RoleId",
                        column: x => x.RoleId,
                        principalTable: "provider_roles",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Same shape as provider_role_claims but owned by a user: repeated claims are
            // accepted, and rows are told apart by Id alone.
            migrationBuilder.CreateTable(
                name: "provider_user_claims",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<string>(type: "TEXT", nullable: false),
                    ClaimType = table.Column<string>(type: "TEXT", nullable: true),
                    ClaimValue = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // Generated by SQLite, so the value is known only after the insert.
                    table.PrimaryKey("PK_provider_user_claims", x => x.Id);
                    // Deleting the user deletes these rows too; an insert with a UserId that is
                    // not in provider_users is rejected when foreign keys are enforced.
                    table.ForeignKey(
                        name: "FK_provider_user_claims_provider_users_UserId",
                        column: x => x.UserId,
                        principalTable: "provider_users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // UserId is an ordinary required column here and not part of the key, so one user can
            // own several logins while each login belongs to exactly one user.
            migrationBuilder.CreateTable(
                name: "provider_user_logins",
                columns: table => new
                {
                    LoginProvider = table.Column<string>(type: "TEXT", nullable: false),
                    ProviderKey = table.Column<string>(type: "TEXT", nullable: false),
                    ProviderDisplayName = table.Column<string>(type: "TEXT", nullable: true),
                    UserId = table.Column<string>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // The pair identifies the login across all users. If ("A", "42") is linked to
                    // one user, linking ("A", "42") to a second user fails, while ("B", "42") is
                    // still free.
                    table.PrimaryKey("PK_provider_user_logins", x => new { x.LoginProvider, x.ProviderKey });
                    // The cascade frees the (LoginProvider, ProviderKey) pair when its user is
                    // deleted, so it can then be linked to another account.
                    table.ForeignKey(
                        name: "FK_provider_user_logins_provider_users_UserId",
                        column: x => x.UserId,
                        principalTable: "provider_users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Join table for the many-to-many link between users and roles; it holds nothing but
            // the two keys, so both parents must exist before a row is added.
            migrationBuilder.CreateTable(
                name: "provider_user_roles",
                columns: table => new
                {
                    UserId = table.Column<string>(type: "TEXT", nullable: false),
                    RoleId = table.Column<string>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // The composite key stops the same role being given twice to one user. UserId
                    // comes first, so the key's own index also serves lookups by user; lookups by
                    // role need the separate RoleId index created below.
                    table.PrimaryKey("PK_provider_user_roles", x => new { x.UserId, x.RoleId });
                    // Deleting a role removes the memberships only; the users who held it remain.
                    table.ForeignKey(
                        name: "FK_provider_user_roles_provider_roles_RoleId",
                        column: x => x.RoleId,
                        principalTable: "provider_roles",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // The mirror case: deleting a user removes its memberships and leaves the
                    // roles in place.
                    table.ForeignKey(
                        name: "FK_provider_user_roles_provider_users_UserId",
                        column: x => x.UserId,
                        principalTable: "provider_users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Holds named values per user and is unrelated to provider_tokens, which has no
            // foreign key to users and records its Subject as plain text.
            migrationBuilder.CreateTable(
                name: "provider_user_tokens",
                columns: table => new
                {
                    UserId = table.Column<string>(type: "TEXT", nullable: false),
                    LoginProvider = table.Column<string>(type: "TEXT", nullable: false),
                    Name = table.Column<string>(type: "TEXT", nullable: false),
                    Value = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // One value per user, provider and name, so storing a new value under the same
                    // three parts must update the row; a second insert would fail. Because UserId
                    // leads the key, this table needs no extra index for its foreign key.
                    table.PrimaryKey("PK_provider_user_tokens", x => new { x.UserId, x.LoginProvider, x.Name });
                    // Stored values disappear with their user, so no separate cleanup is needed on
                    // deletion.
                    table.ForeignKey(
                        name: "FK_provider_user_tokens_provider_users_UserId",
                        column: x => x.UserId,
                        principalTable: "provider_users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Comes after both provider_applications and provider_authorizations because it
            // references each of them. The three date columns are nullable, so queries on
            // expiration or redemption must allow for NULL, which never satisfies a less-than or
            // greater-than comparison in SQL.
            migrationBuilder.CreateTable(
                name: "provider_tokens",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", nullable: false),
                    ApplicationId = table.Column<string>(type: "TEXT", nullable: true),
                    AuthorizationId = table.Column<string>(type: "TEXT", nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    CreationDate = table.Column<DateTime>(type: "TEXT", nullable: true),
                    ExpirationDate = table.Column<DateTime>(type: "TEXT", nullable: true),
                    Payload = table.Column<string>(type: "TEXT", nullable: true),
                    Properties = table.Column<string>(type: "TEXT", nullable: true),
                    RedemptionDate = table.Column<DateTime>(type: "TEXT", nullable: true),
                    ReferenceId = table.Column<string>(type: "TEXT", maxLength: 100, nullable: true),
                    Status = table.Column<string>(type: "TEXT", maxLength: 50, nullable: true),
                    Subject = table.Column<string>(type: "TEXT", maxLength: 400, nullable: true),
                    Type = table.Column<string>(type: "TEXT", maxLength: 150, nullable: true)
                },
                constraints: table =>
                {
                    // Key on Id; ReferenceId is a second, optional identifier with its own unique
                    // index.
                    table.PrimaryKey("PK_provider_tokens", x => x.Id);
                    // Optional and without cascade, so tokens left on an application block its
                    // deletion when foreign keys are enforced.
                    table.ForeignKey(
                        name: "FK_provider_tokens_provider_applications_ApplicationId",
                        column: x => x.ApplicationId,
                        principalTable: "provider_applications",
                        principalColumn: "Id");
                    // Also optional and without cascade. To remove an application with all its
                    // data, delete its tokens first, then its authorizations, then the application
                    // row.
                    table.ForeignKey(
                        name: "FK_provider_tokens_provider_authorizations_AuthorizationId",
                        column: x => x.AuthorizationId,
                        principalTable: "provider_authorizations",
                        principalColumn: "Id");
                });

            // Rejects a second application with the same ClientId. SQLite treats NULLs as distinct
            // in a unique index, so several rows with no ClientId can coexist.
            migrationBuilder.CreateIndex(
                name: "IX_provider_applications_ClientId",
                table: "provider_applications",
                column: "ClientId",
                unique: true);

            // Column order matters: the index helps queries that filter on ApplicationId, or on
            // ApplicationId and Status, and so on from the left, but not a plain search on Subject
            // alone. It also covers the ApplicationId foreign key.
            migrationBuilder.CreateIndex(
                name: "IX_provider_authorizations_ApplicationId_Status_Subject_Type",
                table: "provider_authorizations",
                columns: new[] { "ApplicationId", "Status", "Subject", "Type" });

            // Lets SQLite find a role's claims without scanning the table, both on reads and when
            // a role delete cascades.
            migrationBuilder.CreateIndex(
                name: "IX_provider_role_claims_RoleId",
                table: "provider_role_claims",
                column: "RoleId");

            // Uniqueness is on the normalized name, so two roles whose names normalize to the same
            // text collide even when Name differs.
            migrationBuilder.CreateIndex(
                name: "RoleNameIndex",
                table: "provider_roles",
                column: "NormalizedName",
                unique: true);

            // Compares Name exactly as stored, since scopes have no normalized column: under
            // SQLite's default binary collation, "api" and "API" count as two scopes.
            migrationBuilder.CreateIndex(
                name: "IX_provider_scopes_Name",
                table: "provider_scopes",
                column: "Name",
                unique: true);

            // Same left-to-right rule as the matching authorization index, and it likewise serves
            // the ApplicationId foreign key.
            migrationBuilder.CreateIndex(
                name: "IX_provider_tokens_ApplicationId_Status_Subject_Type",
                table: "provider_tokens",
                columns: new[] { "ApplicationId", "Status", "Subject", "Type" });

            // Supports the AuthorizationId foreign key, which no other index on this table covers.
            migrationBuilder.CreateIndex(
                name: "IX_provider_tokens_AuthorizationId",
                table: "provider_tokens",
                column: "AuthorizationId");

            // A reference value can identify one token at most, while tokens with a NULL
            // ReferenceId are unlimited.
            migrationBuilder.CreateIndex(
                name: "IX_provider_tokens_ReferenceId",
                table: "provider_tokens",
                column: "ReferenceId",
                unique: true);

            // Serves both loading a user's claims and the cascade from provider_users.
            migrationBuilder.CreateIndex(
                name: "IX_provider_user_claims_UserId",
                table: "provider_user_claims",
                column: "UserId");

            // Needed because the primary key starts with LoginProvider and cannot be used to find
            // logins by user.
            migrationBuilder.CreateIndex(
                name: "IX_provider_user_logins_UserId",
                table: "provider_user_logins",
                column: "UserId");

            // Covers the second half of the composite key, for finding a role's members and for
            // the cascade from provider_roles.
            migrationBuilder.CreateIndex(
                name: "IX_provider_user_roles_RoleId",
                table: "provider_user_roles",
                column: "RoleId");

            // Not unique, unlike the user name index: the database lets two accounts share a
            // normalized email, so code that needs one account per address has to check for
            // itself.
            migrationBuilder.CreateIndex(
                name: "EmailIndex",
                table: "provider_users",
                column: "NormalizedEmail");

            // The database's guard against duplicate user names, applied to the normalized form;
            // it still holds when two registrations for one name run at the same moment, where the
            // second insert fails.
            migrationBuilder.CreateIndex(
                name: "UserNameIndex",
                table: "provider_users",
                column: "NormalizedUserName",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Reverting deletes the rows along with the tables, so stored keys, accounts and
            // tokens are lost unless backed up. Indexes need no steps of their own because SQLite
            // drops them with their table.
            migrationBuilder.DropTable(
                name: "provider_data_protection_keys");

            migrationBuilder.DropTable(
                name: "provider_role_claims");

            migrationBuilder.DropTable(
                name: "provider_scopes");

            // Must go before provider_authorizations and provider_applications, as it references
            // both.
            migrationBuilder.DropTable(
                name: "provider_tokens");

            migrationBuilder.DropTable(
                name: "provider_user_claims");

            migrationBuilder.DropTable(
                name: "provider_user_logins");

            // Removes the last table that links users to roles, which is why it precedes both
            // parents.
            migrationBuilder.DropTable(
                name: "provider_user_roles");

            migrationBuilder.DropTable(
                name: "provider_user_tokens");

            // Possible at this point because provider_tokens is gone; it must still precede
            // provider_applications, which it references.
            migrationBuilder.DropTable(
                name: "provider_authorizations");

            // Its two children, role claims and user roles, have already been dropped.
            migrationBuilder.DropTable(
                name: "provider_roles");

            // Follows the four tables that carry a UserId foreign key.
            migrationBuilder.DropTable(
                name: "provider_users");

            // Last, once tokens and authorizations no longer refer to it. SQLite deletes a table's
            // rows implicitly before dropping it, so with foreign keys enforced, an earlier drop
            // could fail on rows still pointing here.
            migrationBuilder.DropTable(
                name: "provider_applications");
        }
    }
}
