using Microsoft.AspNetCore.Mvc;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>Where a page sends the player after it is done: back into the sign-in flow, or home.</summary>
public static class ReturnTarget
{
    /// <summary>
    /// Only an address on this server counts; anything else would make the pages a free redirect
    /// to wherever a link pointed.
    /// </summary>
    public static string Resolve(IUrlHelper url, string? returnUrl) =>
        !string.IsNullOrEmpty(returnUrl) && url.IsLocalUrl(returnUrl) ? returnUrl : AccountPaths.Home;
}
