using System.Text.Json.Serialization;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>Sound effects by type. Only <see cref="UIButtonClick"/> is played by the game.</summary>
[JsonConverter(typeof(ContentEnumConverter<SoundTypes>))]
public enum SoundTypes
{
    UIButtonClick = 0,
    PlaceHolder1 = 1,
    PlaceHolder2 = 2,
    PlaceHolder3 = 3,
}

/// <summary>Music tracks by type.</summary>
[JsonConverter(typeof(ContentEnumConverter<MusicTypes>))]
public enum MusicTypes
{
    DefaultMusic = 0,
}
