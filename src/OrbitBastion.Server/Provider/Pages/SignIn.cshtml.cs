using System.ComponentModel.DataAnnotations;
using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Localization;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>Sign in with e-mail address and password.</summary>
public sealed class SignInModel(
    SignInManager<ProviderUser> signIns, IStringLocalizer<AccountText> text, ILogger<SignInModel> logger) : AccountPageModel
{
    /// <summary>What the form sends.</summary>
    [BindProperty]
    public SignInForm Input { get; set; } = new();

    /// <summary>Where to go once signed in (the game's sign-in request, as a rule).</summary>
    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    /// <summary>Shows the form.</summary>
    public void OnGet()
    {
    }

    /// <summary>Checks the password; a wrong one counts towards a short lock-out.</summary>
    public async Task<IActionResult> OnPostAsync()
    {
        if (!ModelState.IsValid)
        {
            return Page();
        }

        var result = await signIns.PasswordSignInAsync(Input.Email, Input.Password, Input.RememberMe, lockoutOnFailure: true);
        if (result.Succeeded)
        {
            return LocalRedirect(ReturnTarget.Resolve(Url, ReturnUrl));
        }

        if (result.IsLockedOut)
        {
            ProviderLog.AccountLockedOut(logger);
            ModelState.AddModelError(string.Empty, text["Too many failed attempts. Wait a few minutes, then try again."]);
        }
        else
        {
            ModelState.AddModelError(string.Empty, text["That e-mail address and password do not match an account."]);
        }

        return Page();
    }

    /// <summary>The sign-in form.</summary>
    public sealed class SignInForm
    {
        /// <summary>The account's e-mail address.</summary>
        [Required(ErrorMessage = "Enter your e-mail address.")]
        [EmailAddress(ErrorMessage = "Enter an e-mail address such as name@example.com.")]
        [Display(Name = "E-mail address")]
        public string Email { get; set; } = "";

        /// <summary>The account's password.</summary>
        [Required(ErrorMessage = "Enter your password.")]
        [DataType(DataType.Password)]
        [Display(Name = "Password")]
        public string Password { get; set; } = "";

        /// <summary>Keep the browser signed in after it closes.</summary>
        [Display(Name = "Keep me signed in on this computer")]
        public bool RememberMe { get; set; }
    }
}
