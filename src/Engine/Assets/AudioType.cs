namespace Engine.Assets;

/// <summary>Encodings a sound can arrive in.</summary>
public enum AudioType { UNKNOWN = 0, WAV = 20, OGGVORBIS = 14, MPEG = 13 }
