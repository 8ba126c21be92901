using Vorlix.Desktop;

return AppMain.Run(args);
