using System.ComponentModel.DataAnnotations;
using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.Mvc;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Localization;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>Make a new account and sign in with it.</summary>
public sealed class RegisterModel(
    UserManager<ProviderUser> users,
    SignInManager<ProviderUser> signIns,
    IStringLocalizer<AccountText> text,
    ILogger<RegisterModel> logger) : AccountPageModel
{
    /// <summary>What the form sends.</summary>
    [BindProperty]
    public RegisterForm Input { get; set; } = new();

    /// <summary>Where to go once the account exists (the game's sign-in request, as a rule).</summary>
    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    /// <summary>Shows the form.</summary>
    public void OnGet()
    {
    }

    /// <summary>Creates the account; a taken address or a weak password comes back as a message.</summary>
    public async Task<IActionResult> OnPostAsync()
    {
        if (!ModelState.IsValid)
        {
            return Page();
        }

        var user = new ProviderUser
        {
            UserName = Input.Email,
            Email = Input.Email,
            DisplayName = Input.DisplayName.Trim(),
        };
        IdentityResult result;
        try
        {
            result = await users.CreateAsync(user, Input.Password);
        }
        catch (DbUpdateException)
        {
            // A second press of the button, or two players at once: the other request made the account.
            if (await users.FindByNameAsync(Input.Email) is null)
            {
                throw;
            }

            result = IdentityResult.Failed(new IdentityErrorDescriber().DuplicateEmail(Input.Email));
        }

        if (!result.Succeeded)
        {
            foreach (var error in result.Errors)
            {
                ModelState.AddModelError(FieldOf(error), MessageOf(error));
            }

            return Page();
        }

        ProviderLog.AccountRegistered(logger, user.Id);
        await signIns.SignInAsync(user, isPersistent: false);
        return LocalRedirect(ReturnTarget.Resolve(Url, ReturnUrl));
    }

    // The e-mail address is also the user name, so Identity reports a taken address twice; the
    // player sees it once, beside the address.
    private static string FieldOf(IdentityError error) => error.Code switch
    {
        nameof(IdentityErrorDescriber.DuplicateEmail) or nameof(IdentityErrorDescriber.DuplicateUserName) or
            nameof(IdentityErrorDescriber.InvalidEmail) or nameof(IdentityErrorDescriber.InvalidUserName) => "Input.Email",
        _ when error.Code.StartsWith("Password", StringComparison.Ordinal) => "Input.Password",
        _ => string.Empty,
    };

    private string MessageOf(IdentityError error) => error.Code switch
    {
        nameof(IdentityErrorDescriber.DuplicateEmail) or nameof(IdentityErrorDescriber.DuplicateUserName) =>
            text["An account with this e-mail address already exists. Sign in instead."],
        _ => error.Description,
    };

    /// <summary>The registration form.</summary>
    public sealed class RegisterForm
    {
        /// <summary>The name other players and the game show.</summary>
        [Required(ErrorMessage = "Choose a player name.")]
        [StringLength(ProviderUser.DisplayNameMaxLength, ErrorMessage = "Keep the player name to {1} characters or fewer.")]
        [RegularExpression(@".*\S.*", ErrorMessage = "Choose a player name.")]
        [Display(Name = "Player name")]
        public string DisplayName { get; set; } = "";

        /// <summary>The address to sign in with.</summary>
        [Required(ErrorMessage = "Enter your e-mail address.")]
        [EmailAddress(ErrorMessage = "Enter an e-mail address such as name@example.com.")]
        [StringLength(256, ErrorMessage = "That e-mail address is too long.")]
        [Display(Name = "E-mail address")]
        public string Email { get; set; } = "";

        /// <summary>The new password.</summary>
        [Required(ErrorMessage = "Choose a password.")]
        [StringLength(128, MinimumLength = ProviderIdentity.PasswordMinLength,
            ErrorMessage = "Use at least {2} characters for your password.")]
        [DataType(DataType.Password)]
        [Display(Name = "Password")]
        public string Password { get; set; } = "";

        /// <summary>The new password once more, to catch a typing slip.</summary>
        [Required(ErrorMessage = "Enter the password once more.")]
        [Compare(nameof(Password), ErrorMessage = "The two passwords differ.")]
        [DataType(DataType.Password)]
        [Display(Name = "Password again")]
        public string ConfirmPassword { get; set; } = "";
    }
}
