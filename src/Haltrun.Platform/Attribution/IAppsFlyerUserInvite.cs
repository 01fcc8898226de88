namespace Haltrun.Platform;

/// <summary>Receiver of the SDK's invite and store links.</summary>
public interface IAppsFlyerUserInvite
{
    void onInviteLinkGenerated(string link);
    void onInviteLinkGeneratedFailure(string error);
    void onOpenStoreLinkGenerated(string link);
}
