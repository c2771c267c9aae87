namespace Quarn.Content.Generation;

/// <summary>The chat filter's word lists: mild words the block list masks, and the longer words that merely contain them.</summary>
internal static class ChatWords
{
    public static readonly string[] Blocked = ["darn", "heck", "dang", "crud", "bum", "poop", "jerk", "dork", "twit", "nitwit"];

    public static readonly string[] Allowed = ["bumble", "bumblebee", "jerky", "checkpoint", "dorky", "twitch", "dangerous", "danger"];
}
