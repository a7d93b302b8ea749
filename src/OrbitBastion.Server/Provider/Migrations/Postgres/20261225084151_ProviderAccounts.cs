/*
 * Creates the sign-in provider's tables in PostgreSQL: ASP.NET Core Identity's users and roles,
 * OpenIddict's applications, authorizations, scopes and tokens, and the data protection keys. Up
 * creates parent tables before the tables whose foreign keys name them and adds the indexes last;
 * Down drops the same twelve tables with the children first. EF Core records an applied migration
 * and does not run it again, so a later schema change belongs in a new migration, not in an edit
 * here.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace OrbitBastion.Server.Provider.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class ProviderAccounts : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // OpenIddict's client registrations, such as the one DesktopClient describes. It comes
            // early because authorizations and tokens refer to it. Lists such as RedirectUris,
            // Permissions and Requirements are each kept as JSON in a single text column, so the
            // database cannot check or index their entries.
            migrationBuilder.CreateTable(
                name: "provider_applications",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    ApplicationType = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    ClientId = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    ClientSecret = table.Column<string>(type: "text", nullable: true),
                    ClientType = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    ConsentType = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    DisplayName = table.Column<string>(type: "text", nullable: true),
                    DisplayNames = table.Column<string>(type: "text", nullable: true),
                    JsonWebKeySet = table.Column<string>(type: "text", nullable: true),
                    Permissions = table.Column<string>(type: "text", nullable: true),
                    PostLogoutRedirectUris = table.Column<string>(type: "text", nullable: true),
                    Properties = table.Column<string>(type: "text", nullable: true),
                    RedirectUris = table.Column<string>(type: "text", nullable: true),
                    Requirements = table.Column<string>(type: "text", nullable: true),
                    Settings = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    // The key is a string made by the application, not by the database; ClientId
                    // is a separate column with its own unique index below.
                    table.PrimaryKey("PK_provider_applications", x => x.Id);
                });

            // The key ring of ASP.NET Core data protection, with one key per row as XML. Losing
            // these rows makes cookies and other data protected with them unreadable. No other
            // table refers to it, so its place in the order is free.
            migrationBuilder.CreateTable(
                name: "provider_data_protection_keys",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    FriendlyName = table.Column<string>(type: "text", nullable: true),
                    Xml = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    // The integer key is an identity column "by default": PostgreSQL numbers a row
                    // that brings no Id, but an insert may also supply one.
                    table.PrimaryKey("PK_provider_data_protection_keys", x => x.Id);
                });

            // Identity's roles. It must exist before the role claims and the user-role links,
            // which both refer to it.
            migrationBuilder.CreateTable(
                name: "provider_roles",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    Name = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    NormalizedName = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    ConcurrencyStamp = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    // Links point at this Id and not at the name, so a role can be renamed without
                    // touching other tables.
                    table.PrimaryKey("PK_provider_roles", x => x.Id);
                });

            // OpenIddict's scopes. Nothing refers to this table by foreign key: authorizations
            // keep their scopes as text in their own Scopes column, so removing a scope here
            // leaves those rows unchanged.
            migrationBuilder.CreateTable(
                name: "provider_scopes",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    ConcurrencyToken = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    Description = table.Column<string>(type: "text", nullable: true),
                    Descriptions = table.Column<string>(type: "text", nullable: true),
                    DisplayName = table.Column<string>(type: "text", nullable: true),
                    DisplayNames = table.Column<string>(type: "text", nullable: true),
                    Name = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    Properties = table.Column<string>(type: "text", nullable: true),
                    Resources = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    // As with applications, the string Id is the key, while the uniqueness of Name
                    // comes from an index below.
                    table.PrimaryKey("PK_provider_scopes", x => x.Id);
                });

            // The provider's accounts: Identity's usual user columns plus DisplayName, which is
            // required and holds at most 64 characters. It has no default value, so an insert
            // without it fails. The Normalized columns hold the forms that Identity searches by,
            // and a null LockoutEnd means that the account is not locked out.
            migrationBuilder.CreateTable(
                name: "provider_users",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    DisplayName = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    UserName = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    NormalizedUserName = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    Email = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    NormalizedEmail = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    EmailConfirmed = table.Column<bool>(type: "boolean", nullable: false),
                    PasswordHash = table.Column<string>(type: "text", nullable: true),
                    SecurityStamp = table.Column<string>(type: "text", nullable: true),
                    ConcurrencyStamp = table.Column<string>(type: "text", nullable: true),
                    PhoneNumber = table.Column<string>(type: "text", nullable: true),
                    PhoneNumberConfirmed = table.Column<bool>(type: "boolean", nullable: false),
                    TwoFactorEnabled = table.Column<bool>(type: "boolean", nullable: false),
                    LockoutEnd = table.Column<DateTimeOffset>(type: "timestamp with time zone", nullable: true),
                    LockoutEnabled = table.Column<bool>(type: "boolean", nullable: false),
                    AccessFailedCount = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // Claims, logins, role links and tokens of a user hang on this Id, and each of
                    // them is removed with the user.
                    table.PrimaryKey("PK_provider_users", x => x.Id);
                });

            // OpenIddict's record of what a subject has granted to an application. Subject is
            // plain text with no foreign key to provider_users, so deleting a user does not remove
            // that user's authorizations. CreationDate is a timestamp with time zone, for which
            // Npgsql by default accepts only UTC DateTime values.
            migrationBuilder.CreateTable(
                name: "provider_authorizations",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    ApplicationId = table.Column<string>(type: "text", nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    CreationDate = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    Properties = table.Column<string>(type: "text", nullable: true),
                    Scopes = table.Column<string>(type: "text", nullable: true),
                    Status = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    Subject = table.Column<string>(type: "character varying(400)", maxLength: 400, nullable: true),
                    Type = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true)
                },
                constraints: table =>
                {
                    // Tokens refer to this key, so this table must be created before
                    // provider_tokens and dropped after it.
                    table.PrimaryKey("PK_provider_authorizations", x => x.Id);
                    // No onDelete is given, so the database takes no action of its own: deleting
                    // an application fails while an authorization still refers to it. A null
                    // ApplicationId is allowed and is not checked.
                    table.ForeignKey(
                        name: "FK_provider_authorizations_provider_applications_ApplicationId",
                        column: x => x.ApplicationId,
                        principalTable: "provider_applications",
                        principalColumn: "Id");
                });

            // Claims that a role gives to its members. One role may have many rows, even with
            // equal type and value, because only the generated Id is unique.
            migrationBuilder.CreateTable(
                name: "provider_role_claims",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    RoleId = table.Column<string>(type: "text", nullable: false),
                    ClaimType = table.Column<string>(type: "text", nullable: true),
                    ClaimValue = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_provider_role_claims", x => x.Id);
                    // Deleting a role deletes its claims in the same statement.
                    table.ForeignKey(
                        name: "FK_provider_role_claims_provider_roles_RoleId",
                        column: x => x.RoleId,
                        principalTable: "provider_roles",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Claims of a single user, built like the role claims: a generated number as the key,
            // and no rule against repeated type and value.
            migrationBuilder.CreateTable(
                name: "provider_user_claims",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    UserId = table.Column<string>(type: "text", nullable: false),
                    ClaimType = table.Column<string>(type: "text", nullable: true),
                    ClaimValue = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_provider_user_claims", x => x.Id);
                    // Cascades, so a user can be deleted without clearing the claims first.
                    table.ForeignKey(
                        name: "FK_provider_user_claims_provider_users_UserId",
                        column: x => x.UserId,
                        principalTable: "provider_users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Links an outside login to a local user. ProviderDisplayName is only a label and
            // takes no part in the key.
            migrationBuilder.CreateTable(
                name: "provider_user_logins",
                columns: table => new
                {
                    LoginProvider = table.Column<string>(type: "text", nullable: false),
                    ProviderKey = table.Column<string>(type: "text", nullable: false),
                    ProviderDisplayName = table.Column<string>(type: "text", nullable: true),
                    UserId = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    // The pair is the key, so one outside account can belong to one user at most,
                    // while a user may have several logins, even at the same provider.
                    table.PrimaryKey("PK_provider_user_logins", x => new { x.LoginProvider, x.ProviderKey });
                    // UserId is not part of the key but is required, so a login cannot exist
                    // without its user.
                    table.ForeignKey(
                        name: "FK_provider_user_logins_provider_users_UserId",
                        column: x => x.UserId,
                        principalTable: "provider_users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The many-to-many link between users and roles; it has no columns beyond the two
            // keys.
            migrationBuilder.CreateTable(
                name: "provider_user_roles",
                columns: table => new
                {
                    UserId = table.Column<string>(type: "text", nullable: false),
                    RoleId = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    // Makes a second assignment of the same role to the same user fail. UserId
                    // leads, so the key's own index also serves finding the roles of one user.
                    table.PrimaryKey("PK_provider_user_roles", x => new { x.UserId, x.RoleId });
                    // Deleting a role removes the assignments but leaves the users in place.
                    table.ForeignKey(
                        name: "FK_provider_user_roles_provider_roles_RoleId",
                        column: x => x.RoleId,
                        principalTable: "provider_roles",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // The other direction: deleting a user removes the assignments but leaves the
                    // roles.
                    table.ForeignKey(
                        name: "FK_provider_user_roles_provider_users_UserId",
                        column: x => x.UserId,
                        principalTable: "provider_users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Identity's named values per user and login provider. These are apart from
            // OpenIddict's provider_tokens, which holds the tokens issued to clients.
            migrationBuilder.CreateTable(
                name: "provider_user_tokens",
                columns: table => new
                {
                    UserId = table.Column<string>(type: "text", nullable: false),
                    LoginProvider = table.Column<string>(type: "text", nullable: false),
                    Name = table.Column<string>(type: "text", nullable: false),
                    Value = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    // Storing a value again under the same user, provider and name has to update
                    // the row, since a second insert breaks this key. UserId leads here too, so
                    // the table needs no separate index for its foreign key.
                    table.PrimaryKey("PK_provider_user_tokens", x => new { x.UserId, x.LoginProvider, x.Name });
                    table.ForeignKey(
                        name: "FK_provider_user_tokens_provider_users_UserId",
                        column: x => x.UserId,
                        principalTable: "provider_users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // OpenIddict's issued tokens and codes. It is the last table because it refers to both
            // applications and authorizations. ExpirationDate and RedemptionDate may be null, and
            // an expired row stays until something deletes it, as the database has no rule that
            // removes it.
            migrationBuilder.CreateTable(
                name: "provider_tokens",
                columns: table => new
                {
                    Id = table.Column<string>(type: "text", nullable: false),
                    ApplicationId = table.Column<string>(type: "text", nullable: true),
                    AuthorizationId = table.Column<string>(type: "text", nullable: true),
                    ConcurrencyToken = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    CreationDate = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    ExpirationDate = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    Payload = table.Column<string>(type: "text", nullable: true),
                    Properties = table.Column<string>(type: "text", nullable: true),
                    RedemptionDate = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    ReferenceId = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    Status = table.Column<string>(type: "character varying(50)", maxLength: 50, nullable: true),
                    Subject = table.Column<string>(type: "character varying(400)", maxLength: 400, nullable: true),
                    Type = table.Column<string>(type: "character varying(150)", maxLength: 150, nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_provider_tokens", x => x.Id);
                    // Like the key from authorizations to applications, this one does not cascade:
                    // an application's tokens must go before the application can.
                    table.ForeignKey(
                        name: "FK_provider_tokens_provider_applications_ApplicationId",
                        column: x => x.ApplicationId,
                        principalTable: "provider_applications",
                        principalColumn: "Id");
                    // An authorization cannot be deleted while tokens refer to it, so a cleanup
                    // has to take tokens first and authorizations second. A token without an
                    // authorization has null here.
                    table.ForeignKey(
                        name: "FK_provider_tokens_provider_authorizations_AuthorizationId",
                        column: x => x.AuthorizationId,
                        principalTable: "provider_authorizations",
                        principalColumn: "Id");
                });

            // Lets a client id be registered only once and serves the lookup by it. PostgreSQL
            // treats nulls as distinct, so rows with a null ClientId would not collide.
            migrationBuilder.CreateIndex(
                name: "IX_provider_applications_ClientId",
                table: "provider_applications",
                column: "ClientId",
                unique: true);

            // Column order matters: a search must give ApplicationId, and can then narrow by
            // Status, Subject and Type in that order. Since ApplicationId leads, the index also
            // serves the foreign key.
            migrationBuilder.CreateIndex(
                name: "IX_provider_authorizations_ApplicationId_Status_Subject_Type",
                table: "provider_authorizations",
                columns: new[] { "ApplicationId", "Status", "Subject", "Type" });

            // PostgreSQL does not index foreign key columns by itself; without this, deleting a
            // role would scan the whole claims table.
            migrationBuilder.CreateIndex(
                name: "IX_provider_role_claims_RoleId",
                table: "provider_role_claims",
                column: "RoleId");

            // Unique on the normalized form, so two names that normalize to the same text, such as
            // "Admin" and "admin" under Identity's default upper-casing, cannot both exist.
            migrationBuilder.CreateIndex(
                name: "RoleNameIndex",
                table: "provider_roles",
                column: "NormalizedName",
                unique: true);

            // A scope is looked up by its name, and a second one with the same name is refused.
            migrationBuilder.CreateIndex(
                name: "IX_provider_scopes_Name",
                table: "provider_scopes",
                column: "Name",
                unique: true);

            // Same columns and order as the index on authorizations, for the same kind of search
            // among tokens.
            migrationBuilder.CreateIndex(
                name: "IX_provider_tokens_ApplicationId_Status_Subject_Type",
                table: "provider_tokens",
                columns: new[] { "ApplicationId", "Status", "Subject", "Type" });

            // Serves finding the tokens of an authorization, and the check PostgreSQL makes when
            // an authorization is deleted.
            migrationBuilder.CreateIndex(
                name: "IX_provider_tokens_AuthorizationId",
                table: "provider_tokens",
                column: "AuthorizationId");

            // Finds a token by its reference in one step. Tokens without a reference hold null,
            // and any number of them may stand side by side under this unique index.
            migrationBuilder.CreateIndex(
                name: "IX_provider_tokens_ReferenceId",
                table: "provider_tokens",
                column: "ReferenceId",
                unique: true);

            // Used to load a user's claims and to carry out the cascade when the user is deleted.
            migrationBuilder.CreateIndex(
                name: "IX_provider_user_claims_UserId",
                table: "provider_user_claims",
                column: "UserId");

            // The primary key starts with LoginProvider, so it cannot help a search by user; this
            // index does.
            migrationBuilder.CreateIndex(
                name: "IX_provider_user_logins_UserId",
                table: "provider_user_logins",
                column: "UserId");

            // The primary key covers searches that start from the user; this covers the opposite
            // one, the members of a role.
            migrationBuilder.CreateIndex(
                name: "IX_provider_user_roles_RoleId",
                table: "provider_user_roles",
                column: "RoleId");

            // Not unique, unlike the user name index below: the database accepts two accounts with
            // one e-mail address, so a rule against that has to be kept by the application.
            migrationBuilder.CreateIndex(
                name: "EmailIndex",
                table: "provider_users",
                column: "NormalizedEmail");

            // Stops two accounts from sharing a normalized user name, even when two registrations
            // run at the same moment and both pass a check made beforehand.
            migrationBuilder.CreateIndex(
                name: "UserNameIndex",
                table: "provider_users",
                column: "NormalizedUserName",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Going back deletes all accounts, keys and tokens for good. Dropping a table also
            // drops its indexes and constraints, so none of them is removed by name here.
            migrationBuilder.DropTable(
                name: "provider_data_protection_keys");

            migrationBuilder.DropTable(
                name: "provider_role_claims");

            migrationBuilder.DropTable(
                name: "provider_scopes");

            // Must come before authorizations and applications, because PostgreSQL refuses to drop
            // a table that a foreign key still refers to.
            migrationBuilder.DropTable(
                name: "provider_tokens");

            migrationBuilder.DropTable(
                name: "provider_user_claims");

            migrationBuilder.DropTable(
                name: "provider_user_logins");

            // Holds keys to both roles and users, so it goes before either of them.
            migrationBuilder.DropTable(
                name: "provider_user_roles");

            migrationBuilder.DropTable(
                name: "provider_user_tokens");

            // Free to go now that the tokens are gone, and must itself go before applications.
            migrationBuilder.DropTable(
                name: "provider_authorizations");

            // Its two dependants, role claims and user roles, have been dropped above.
            migrationBuilder.DropTable(
                name: "provider_roles");

            // Follows the four tables that refer to users: claims, logins, roles and tokens of a
            // user.
            migrationBuilder.DropTable(
                name: "provider_users");

            // Last, after both tokens and authorizations, the two tables that refer to it.
            migrationBuilder.DropTable(
                name: "provider_applications");
        }
    }
}
