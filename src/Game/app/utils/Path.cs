/*
 * Names asset locations as compile-time constants and tests which build root a path starts from.
 * The nested classes follow the folder levels: a caller picks a base, then inbuild or outbuild,
 * then a category, and reads its path constant. The methods at the end work on text alone and
 * never touch the disk; both root tests take the first segment from GetRootFolder and compare it
 * with a fixed name. Inside the mfw namespace the simple name Path means this class, so code there
 * has to write System.IO.Path to reach the framework's one.
 */
namespace mfw;

/// <summary>The project's folder paths; every category path is its group's root plus "/" and the category in lower case.</summary>
public static class Path
{
    /// <summary>
    /// GetRootFolder splits on this character. It is a forward slash on every platform, unlike
    /// System.IO.Path.DirectorySeparatorChar, which is a backslash on Windows. The constants below
    /// spell out their own slashes, so changing it would alter the splitting and leave them as they
    /// are.
    /// </summary>
    public const char directorySeparatorChar = '/';
    /// <summary>
    /// The same separator as text. It is a second literal, not derived from the char, so the two
    /// have to be changed together.
    /// </summary>
    public const string directorySeparatorString = "/";

    /// <summary>
    /// Paths counted from the folder that holds "Assets". Their first segment is "Assets", so both
    /// root tests answer false for them, even for those that lie under an inbuild or outbuild
    /// folder.
    /// </summary>
    public static class Assets
    {
        public static class StartAssets
        {
            public static class Resources
            {
                public static class InBuild
                {
                    /// <summary>
                    /// The nine categories below are built from this value at compile time, so
                    /// editing it moves them all. As with any public const, the value is copied
                    /// into assemblies that use it, and those must be rebuilt to see a change.
                    /// </summary>
                    public const string path = "Assets/@Resources/inbuild";

                    public static class Data
                    {
                        public const string path = InBuild.path + "/data";
                    }

                    public static class Scenes
                    {
                        public const string path = InBuild.path + "/scenes";
                    }

                    public static class Sprites
                    {
                        public const string path = InBuild.path + "/sprites";
                    }

                    public static class Textures
                    {
                        public const string path = InBuild.path + "/textures";
                    }

                    public static class Prefabs
                    {
                        public const string path = InBuild.path + "/prefabs";
                    }

                    public static class Shaders
                    {
                        public const string path = InBuild.path + "/shaders";
                    }

                    public static class Sounds
                    {
                        public const string path = InBuild.path + "/sounds";
                    }

                    public static class Fonts
                    {
                        public const string path = InBuild.path + "/fonts";
                    }

                    public static class Effects
                    {
                        public const string path = InBuild.path + "/effects";
                    }
                }

                public static class OutBuild
                {
                    public const string path = "Assets/@Resources/outbuild";

                    public static class Data
                    {
                        public const string path = OutBuild.path + "/data";
                    }

                    public static class Scenes
                    {
                        public const string path = OutBuild.path + "/scenes";
                    }

                    public static class Sprites
                    {
                        public const string path = OutBuild.path + "/sprites";
                    }

                    public static class Textures
                    {
                        public const string path = OutBuild.path + "/textures";
                    }

                    public static class Prefabs
                    {
                        public const string path = OutBuild.path + "/prefabs";
                    }

                    public static class Shaders
                    {
                        public const string path = OutBuild.path + "/shaders";
                    }

                    public static class Sounds
                    {
                        public const string path = OutBuild.path + "/sounds";
                    }

                    public static class Fonts
                    {
                        public const string path = OutBuild.path + "/fonts";
                    }

                    public static class Effects
                    {
                        public const string path = OutBuild.path + "/effects";
                    }
                }
            }
        }
    }

    /// <summary>
    /// Bundle paths come in two forms: StartAssetBundles includes the leading "AssetBundles"
    /// folder, while StartInBuild and StartOutBuild begin at the build folder itself. The form
    /// matters to the root tests, which look at nothing but the first segment.
    /// </summary>
    public static class AssetBundles
    {
        public static class StartAssetBundles
        {
            public static class InBuild
            {
                /// <summary>
                /// Names are looked up outwards through the enclosing classes, so InBuild in the
                /// categories below means this class and not the one under Assets; Data becomes
                /// "AssetBundles/inbuild/data". A category class copied between groups still
                /// compiles but takes the root of the group it lands in.
                /// </summary>
                public const string path = "AssetBundles/inbuild";

                public static class Data
                {
                    public const string path = InBuild.path + "/data";
                }

                public static class Scenes
                {
                    public const string path = InBuild.path + "/scenes";
                }

                public static class Sprites
                {
                    public const string path = InBuild.path + "/sprites";
                }

                public static class Textures
                {
                    public const string path = InBuild.path + "/textures";
                }

                public static class Prefabs
                {
                    public const string path = InBuild.path + "/prefabs";
                }

                public static class Shaders
                {
                    public const string path = InBuild.path + "/shaders";
                }

                public static class Sounds
                {
                    public const string path = InBuild.path + "/sounds";
                }

                public static class Fonts
                {
                    public const string path = InBuild.path + "/fonts";
                }

                public static class Effects
                {
                    public const string path = InBuild.path + "/effects";
                }
            }

            public static class OutBuild
            {
                public const string path = "AssetBundles/AssetBundles/outbuild";

                public static class Data
                {
                    public const string path = OutBuild.path + "/data";
                }

                public static class Scenes
                {
                    public const string path = OutBuild.path + "/scenes";
                }

                public static class Sprites
                {
                    public const string path = OutBuild.path + "/sprites";
                }

                public static class Textures
                {
                    public const string path = OutBuild.path + "/textures";
                }

                public static class Prefabs
                {
                    public const string path = OutBuild.path + "/prefabs";
                }

                public static class Shaders
                {
                    public const string path = OutBuild.path + "/shaders";
                }

                public static class Sounds
                {
                    public const string path = OutBuild.path + "/sounds";
                }

                public static class Fonts
                {
                    public const string path = OutBuild.path + "/fonts";
                }

                public static class Effects
                {
                    public const string path = OutBuild.path + "/effects";
                }
            }
        }

        /// <summary>
        /// Paths relative to the folder that contains inbuild. For "inbuild/data" GetRootFolder
        /// gives "inbuild", so IsFromInBuildRoot is true and IsFromOutBuilddRoot false.
        /// </summary>
        public static class StartInBuild
        {
            public static class Data
            {
                /// <summary>
                /// A full literal, as are the other categories of this group, since there is no
                /// root constant here to build on. Renaming the root folder means editing all nine,
                /// along with the name that IsFromInBuildRoot compares against.
                /// </summary>
                public const string path = "inbuild/data";
            }

            public static class Scenes
            {
                public const string path = "inbuild/scenes";
            }

            public static class Sprites
            {
                public const string path = "inbuild/sprites";
            }

            public static class Textures
            {
                public const string path = "inbuild/textures";
            }

            public static class Prefabs
            {
                public const string path = "inbuild/prefabs";
            }

            public static class Shaders
            {
                public const string path = "inbuild/shaders";
            }

            public static class Sounds
            {
                public const string path = "inbuild/sounds";
            }

            public static class Fonts
            {
                public const string path = "inbuild/fonts";
            }

            public static class Effects
            {
                public const string path = "inbuild/effects";
            }
        }

        /// <summary>
        /// The outbuild counterpart, again in full literals that do not follow the OutBuild roots
        /// above. These paths pass IsFromOutBuilddRoot and fail IsFromInBuildRoot.
        /// </summary>
        public static class StartOutBuild
        {
            public static class Data
            {
                public const string path = "outbuild/data";
            }

            public static class Scenes
            {
                public const string path = "outbuild/scenes";
            }

            public static class Sprites
            {
                public const string path = "outbuild/sprites";
            }

            public static class Textures
            {
                public const string path = "outbuild/textures";
            }

            public static class Prefabs
            {
                public const string path = "outbuild/prefabs";
            }

            public static class Shaders
            {
                public const string path = "outbuild/shaders";
            }

            public static class Sounds
            {
                public const string path = "outbuild/sounds";
            }

            public static class Fonts
            {
                public const string path = "outbuild/fonts";
            }

            public static class Effects
            {
                public const string path = "outbuild/effects";
            }
        }
    }

    /// <summary>True when the first "/"-separated segment is "inbuild".</summary>
    public static bool IsFromInBuildRoot(string path) => GetRootFolder(path) == "inbuild";

    /// <summary>True when the first "/"-separated segment is "outbuild".</summary>
    public static bool IsFromOutBuilddRoot(string path) => GetRootFolder(path) == "outbuild";

    /// <summary>The first "/"-separated segment (the whole text when it holds no "/").</summary>
    public static string GetRootFolder(string path)
    {
        // Gives 7 for "inbuild/data" and -1 when there is no separator. A backslash does not
        // count, so "inbuild\data" is a single segment. A null path throws here, and so in both
        // root tests too.
        int slash = path.IndexOf(directorySeparatorChar);
        // The range ends before the slash, so index 7 yields "inbuild". Empty text comes back
        // empty, and a leading slash gives index 0 and an empty segment, so "/inbuild/data" passes
        // neither root test. The tests compare the whole segment with case, so "InBuild/data" and
        // "inbuild2/data" fail as well.
        return slash < 0 ? path : path[..slash];
    }
}
