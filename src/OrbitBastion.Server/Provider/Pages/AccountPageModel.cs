using Microsoft.AspNetCore.Mvc.ModelBinding;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>What every account page shares.</summary>
public abstract class AccountPageModel : PageModel
{
    /// <summary>"true" for a field that failed its check, so screen readers announce it; else nothing.</summary>
    public string? InvalidFlag(string field) =>
        ModelState.GetFieldValidationState(field) == ModelValidationState.Invalid ? "true" : null;
}
