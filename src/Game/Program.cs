/*
 * Hands the command-line arguments to the launcher, whose return value becomes the process exit
 * code.
 */
using QuokkaHops.App;

return Launcher.Start(args);
