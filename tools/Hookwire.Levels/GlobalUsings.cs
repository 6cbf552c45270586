// The content code lives in one folder per job; these keep every file that reads the content free of a using per folder.
global using Hookwire.Content.Checking;
global using Hookwire.Content.Format;
global using Hookwire.Content.Generation;
