/*
 * Holds fixed names as compile-time constants, grouped in nested static classes, with no state and
 * no methods. In the folder classes the nesting follows the folder tree: a class's name constant
 * is its own path segment, and the other constants beside it are the folders one level below. Each
 * value is a single segment without a separator, so a caller joins them from the outermost class
 * inwards. Because constants are copied into the code that uses them, a separately built assembly
 * keeps an old value until it is rebuilt.
 */
namespace mfw;

/// <summary>Reserved names of the framework.</summary>
public static class ReservedName
{
    public const string structureGround = "StructureGround";
    public const string structureTile = "StructureTile";
    public const string structureBuilding = "StructureBuilding";
    public const string character = "Character";

    public static class AssetBundles
    {
        /// <summary>
        /// A char, not a string: adding it to another char sums the codes ('.' + 'a' is the number
        /// 143), so join it to a string.
        /// </summary>
        public const char variantsSeparator = '.';
    }

    public static class GameConfig
    {
        public const string userOptions = "UserOptions";
    }
}

/// <summary>Reserved folder names.</summary>
public static class ReservedFolderName
{
    public static class Assets
    {
        public const string name = "Assets";

        public static class Resource
        {
            public const string name = "@Resources";

            public static class InBuild
            {
                public const string name = "inbuild";

                public const string data = "data";
                public const string scenes = "scenes";
                public const string sprites = "sprites";
                public const string textures = "textures";
                public const string prefabs = "prefabs";
                public const string shaders = "shaders";
                public const string sounds = "sounds";
                public const string fonts = "fonts";
                public const string effects = "effects";
            }

            public static class OutBuild
            {
                public const string name = "outbuild";

                /// <summary>
                /// The child folders repeat those of InBuild, so only the outbuild segment tells
                /// the two trees apart.
                /// </summary>
                public const string data = "data";
                public const string scenes = "scenes";
                public const string sprites = "sprites";
                public const string textures = "textures";
                public const string prefabs = "prefabs";
                public const string shaders = "shaders";
                public const string sounds = "sounds";
                public const string fonts = "fonts";
                public const string effects = "effects";
            }
        }
    }

    public static class AssetBundles
    {
        public const string name = "AssetBundles";

        public static class InBuild
        {
            /// <summary>
            /// A separate copy of the segments under Assets; a folder renamed in one tree does not
            /// change in the other, so edit both to keep them matching.
            /// </summary>
            public const string name = "inbuild";

            public const string data = "data";
            public const string scenes = "scenes";
            public const string sprites = "sprites";
            public const string textures = "textures";
            public const string prefabs = "prefabs";
            public const string shaders = "shaders";
            public const string sounds = "sounds";
            public const string fonts = "fonts";
            public const string effects = "effects";
        }

        public static class OutBuild
        {
            public const string name = "outbuild";

            public const string data = "data";
            public const string scenes = "scenes";
            public const string sprites = "sprites";
            public const string textures = "textures";
            public const string prefabs = "prefabs";
            public const string shaders = "shaders";
            public const string sounds = "sounds";
            public const string fonts = "fonts";
            public const string effects = "effects";
        }
    }
}

/// <summary>Reserved file names.</summary>
public static class ReservedFileName
{
    public static class AssetBundles
    {
        /// <summary>
        /// Same text as the folder name in ReservedFolderName.AssetBundles, but declared on its
        /// own.
        /// </summary>
        public const string name = "AssetBundles";
        public const string manifest = "AssetBundleManifest";
    }

    public static class Data
    {
        /// <summary>
        /// These names carry no extension or folder; the caller supplies whatever the full path
        /// needs.
        /// </summary>
        public const string config = "cfg_1";
        public const string userData = "udt_1";
        public const string jsonData = "jdt_1";
    }
}
