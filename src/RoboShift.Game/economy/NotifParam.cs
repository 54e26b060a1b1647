namespace RoboShift.Game.economy;

/// <summary>One configured reminder: title, text, the smiley appended to the text, and the delay in hours.</summary>
public sealed class NotifParam
{
    public string titleTxt = "";
    public string notificationTxt = "";
    public Simlies smily;
    public double hours;
}
