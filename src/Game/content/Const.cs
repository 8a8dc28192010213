namespace ab;

/// <summary>The bundle system's names: the app's folder name, the bundle list's file name, source folders and bundle names.</summary>
public static class Const
{
    public const string APP_NAME = "QUOKKAHOPS";

    public const string BUNDLE_LIST_JSON_FILE = "asset_bundle_list.json";

    /// <summary>Source folders of the bundles in the authoring project.</summary>
    public static class ASSETBUNDLE_DIR
    {
        public const string SRC_ROOT = "Assets/@Resources/outbuild";
        public const string SRC_COMMON = SRC_ROOT + "/data";
        public const string SRC_EFFECT = SRC_ROOT + "/effects";
        public const string SRC_FONT = SRC_ROOT + "/fonts";
        public const string SRC_SCENE = SRC_ROOT + "/scenes";
        public const string SRC_SHADER = SRC_ROOT + "/shaders";
        public const string SRC_SOUND = SRC_ROOT + "/sounds";
        public const string SRC_SPRITE = SRC_ROOT + "/sprites";
        public const string SRC_TEXTURE = SRC_ROOT + "/textures";
        public const string SRC_MINIGAME = SRC_ROOT + "/minigame";
    }

    /// <summary>The bundle names the code uses.</summary>
    public static class AB_NAME
    {
        public const string SOUND = "sounds";
        public const string TEXTURE = "textures";
        public const string MINIGAME = "minigame";
    }
}
